#!/usr/bin/env bash
# Opens the real window under Xvfb, walks a few screens with scripted input and saves screenshots,
# failing when a screenshot is missing or of a single colour. Installs Xvfb with apt when missing.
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
status=0
shoot() { # name, frames, extra args...
  local name=$1 frames=$2; shift 2
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$exe" --data-dir "$data" --seed 7 --screenshot "$dir/$name.png" --frames "$frames" "$@" >"$dir/$name.log" 2>&1
  local rc=$?
  if [ $rc -ne 0 ] || [ ! -s "$dir/$name.png" ]; then echo "smoke: $name failed (exit $rc)"; tail -5 "$dir/$name.log"; status=1; return; fi
  if ! dotnet "$exe" dev png-check "$dir/$name.png" >>"$dir/$name.log" 2>&1; then echo "smoke: $name is blank"; status=1; return; fi
  echo "smoke: $name ok"
}
while read -r name frames args; do
  [ -z "$name" ] || [ "${name:0:1}" = "#" ] && continue
  # the arguments may hold quoted scripts, so let the shell split them as written
  eval "set -- $args"
  shoot "$name" "$frames" "$@"
done < tools/smoke-shots.txt
rm -rf "$data"
exit $status
