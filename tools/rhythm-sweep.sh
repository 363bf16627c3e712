#!/usr/bin/env bash
# Every fixed rhythm against the bot: `simulate --left rhythm --rhythm DOWN,PERIOD` for each period
# with 1, a quarter, a half, three quarters and all but one of its frames down, and prints one Markdown
# row per rhythm with the rhythm's match win share, the best first.
#   tools/rhythm-sweep.sh [MATCHES] [SEED]      (PERIODS to choose the periods, extra simulate options
#   in SIMULATE_ARGS, e.g. "--level Hard --mode OneHit"; at most JOBS runs at once, one per processor)
set -uo pipefail
cd "$(dirname "$0")/.."
matches=${1:-100}; seed=${2:-1}
periods=${PERIODS:-"2 3 4 5 6 8 10 12 15 20 24 30 40 60 90 120 180 300"}
exe=src/Zorbrawl/bin/Release/net10.0/zorbrawl.dll
[ -f "$exe" ] || dotnet build src/Zorbrawl -c Release -nologo -v quiet || exit 1
out=$(mktemp -d)
export exe out matches seed SIMULATE_ARGS="${SIMULATE_ARGS:-}"
for p in $periods; do
  for d in 1 $((p / 4)) $((p / 2)) $((p * 3 / 4)) $((p - 1)); do [ "$d" -ge 1 ] && echo "$d,$p"; done
done | sort -u | xargs -P "${JOBS:-$(nproc)}" -n 1 sh -c 'dotnet "$exe" simulate --matches "$matches" --seed "$seed" --left rhythm --rhythm "$0" --right bot $SIMULATE_ARGS > "$out/$0.txt" 2>/dev/null'
echo "| rhythm (down,period) | matches | rhythm's match win share | mean round |"
echo "|---|---|---|---|"
for f in "$out"/*.txt; do
  r=$(basename "$f" .txt)
  awk -v r="$r" '/^matches/ { m = $2 } /^mean round length/ { mr = $4 } /^left-side match win share/ { w = $5 }
    END { printf "| %s | %d | %.3f | %.1f s |\n", r, m, w, mr }' "$f"
done | sort -t'|' -k4 -r
rm -rf "$out"
