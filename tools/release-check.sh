#!/usr/bin/env bash
# Unpacks a Linux release archive into a temporary folder and runs it from there as a player would,
# with nothing of .NET in reach (a bare environment, an empty PATH): 600 headless frames of a bot
# match, then a real window under Xvfb for a screenshot, checked by the game's own png-check.
#   tools/release-check.sh ARCHIVE [OUT_DIR]
set -uo pipefail
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
out=${2:-out/release-check}
mkdir -p "$out" && out=$(cd "$out" && pwd)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$tmp/bin" "$tmp/home"
tar -C "$tmp" -xzf "$archive" || { echo "release-check: cannot unpack $archive"; exit 1; }
app=$(find "$tmp" -mindepth 2 -maxdepth 2 -name zorbrawl -type f | head -1)
[ -x "$app" ] || { echo "release-check: no zorbrawl executable in $archive"; exit 1; }
cd "$(dirname "$app")"
bare() { env -i HOME="$tmp/home" PATH="$tmp/bin" "$@"; }
status=0

bare ./zorbrawl --headless --seed 3 --frames 600 --scene Round --set left=bot --set right=bot --data-dir "$tmp/headless" >"$out/headless.log" 2>&1
rc=$?
if [ $rc -ne 0 ] || ! grep -q 'Headless run ended after 600 frames on scene "Round"' "$tmp/headless/zorbrawl.log"; then
  echo "release-check: the headless bot match failed (exit $rc)"; tail -5 "$out/headless.log"; status=1
elif grep -q '\[error\]' "$tmp/headless/zorbrawl.log"; then
  echo "release-check: the headless bot match logged errors"; grep '\[error\]' "$tmp/headless/zorbrawl.log" | head -5; status=1
else
  echo "release-check: headless bot match ok (600 frames)"
fi
cp "$tmp/headless/zorbrawl.log" "$out/headless-game.log" 2>/dev/null

if ! command -v xvfb-run >/dev/null 2>&1; then
  (apt-get update -qq && apt-get install -y -qq xvfb xauth) >/dev/null 2>&1 || { echo "release-check: could not install xvfb"; exit 1; }
fi
shot=$out/round.png
rm -f "$shot"
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" sh -c 'exec env -i HOME="$1" PATH="$2" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" ./zorbrawl \
  --data-dir "$3" --seed 7 --fixed-step --scene Round --set left=bot --set right=bot --frames 240 --screenshot "$4"' \
  sh "$tmp/home" "$tmp/bin" "$tmp/windowed" "$shot" >"$out/windowed.log" 2>&1
rc=$?
if [ $rc -ne 0 ] || ! bare ./zorbrawl dev png-check "$shot" >>"$out/windowed.log" 2>&1; then
  echo "release-check: the windowed run gave no usable screenshot (exit $rc)"; tail -5 "$out/windowed.log"; status=1
else
  echo "release-check: windowed round ok ($shot)"
fi
exit $status
