#!/usr/bin/env bash
# Opens the real window under Xvfb, walks a few screens with scripted input and saves screenshots,
# failing when a run fails, its screenshot is missing or blank, or it logs an [error] or an exception
# that tools/smoke-allowed.txt does not list. Ends with "smoke: N shots, N failed". Installs Xvfb with
# apt when missing.
set -uo pipefail
cd "$(dirname "$0")/.."
dir=${1:-out/smoke}
mkdir -p "$dir" && dir=$(cd "$dir" && pwd)
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "installing xvfb"
  (apt-get update -qq && apt-get install -y -qq xvfb xauth) >/dev/null 2>&1 || { echo "could not install xvfb"; exit 1; }
fi
exe=src/Zorbrawl/bin/Release/net10.0/zorbrawl.dll
[ -f "$exe" ] || dotnet build src/Zorbrawl -c Release -nologo -v quiet || exit 1
data=$(mktemp -d)
# Fixed texts that may appear in a logged error: the allow-list without its comments and blank lines.
allowed=$(mktemp)
grep -v '^[[:space:]]*\(#\|$\)' tools/smoke-allowed.txt >"$allowed" 2>/dev/null
shots=0; failed=0
shoot() { # name, frames, extra args...
  local name=$1 frames=$2; shift 2
  shots=$((shots + 1))
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$exe" --data-dir "$data" --seed 7 --screenshot "$dir/$name.png" --frames "$frames" "$@" >"$dir/$name.log" 2>&1
  local rc=$?
  if [ $rc -ne 0 ] || [ ! -s "$dir/$name.png" ]; then echo "smoke: $name failed (exit $rc)"; tail -5 "$dir/$name.log"; failed=$((failed + 1)); return; fi
  # The console gets warnings and errors: an error line, or an exception at any level, fails the shot.
  local errors
  errors=$(grep -E '\[error\]|[Ee]xception' "$dir/$name.log" | if [ -s "$allowed" ]; then grep -v -F -f "$allowed"; else cat; fi)
  if [ -n "$errors" ]; then
    echo "smoke: $name logged $(printf '%s\n' "$errors" | wc -l) error or exception line(s):"
    printf '%s\n' "$errors" | head -5 | cut -c1-300
    failed=$((failed + 1)); return
  fi
  if ! dotnet "$exe" dev png-check "$dir/$name.png" >>"$dir/$name.log" 2>&1; then echo "smoke: $name is blank ($(tail -1 "$dir/$name.log" | sed 's/^.*: [0-9]*x[0-9]*, //'))"; failed=$((failed + 1)); return; fi
  echo "smoke: $name ok"
}
while read -r name frames args; do
  [ -z "$name" ] || [ "${name:0:1}" = "#" ] && continue
  # the arguments may hold quoted scripts, so let the shell split them as written
  eval "set -- $args"
  shoot "$name" "$frames" "$@"
done < tools/smoke-shots.txt
rm -rf "$data" "$allowed"
echo "smoke: $shots shots, $failed failed"
[ "$shots" -gt 0 ] && [ "$failed" -eq 0 ]
