#!/usr/bin/env bash
# Every fixed rhythm against the bot: `simulate --left rhythm --rhythm DOWN,PERIOD` for each period
# with 1, a quarter, a half, three quarters and all but one of its frames down, MATCHES matches for each
# of SEEDS seeds, and one Markdown row per rhythm (matches summed, the rhythm's match win share averaged
# over the seeds), the rhythm that wins most first.
#   tools/rhythm-sweep.sh [MATCHES] [SEEDS]     (PERIODS to choose the periods; extra simulate options in
#   SIMULATE_ARGS, e.g. "--level Hard --mode OneHit"; at most JOBS runs at once, one per processor by default)
set -uo pipefail
cd "$(dirname "$0")/.."
matches=${1:-20}; seeds=${2:-20}
periods=${PERIODS:-"2 3 4 5 6 8 10 12 15 20 24 30 40 60 90 120 180 300"}
exe=src/Zorbrawl/bin/Release/net10.0/zorbrawl.dll
[ -f "$exe" ] || dotnet build src/Zorbrawl -c Release -nologo -v quiet || exit 1
out=$(mktemp -d)
export exe out matches SIMULATE_ARGS="${SIMULATE_ARGS:-}"
rhythms=$(for p in $periods; do
  for d in 1 $((p / 4)) $((p / 2)) $((p * 3 / 4)) $((p - 1)); do [ "$d" -ge 1 ] && echo "$d,$p"; done
done | sort -u)
for r in $rhythms; do
  for s in $(seq 1 "$seeds"); do echo "$r $s"; done
done | xargs -P "${JOBS:-$(nproc)}" -n 2 sh -c 'dotnet "$exe" simulate --matches "$matches" --seed "$1" --left rhythm --rhythm "$0" --right bot $SIMULATE_ARGS > "$out/$0_$1.txt" 2>/dev/null'
echo "| rhythm (down,period) | matches | rhythm's match win share | mean round |"
echo "|---|---|---|---|"
for r in $rhythms; do
  cat "$out/${r}"_*.txt | awk -v r="$r" '
    /^matches/ { m += $2; i++ }
    /^rounds per match/ { rpm[i] = $4 }
    /^mean round length/ { mr[i] = $4 }
    /^left-side match win share/ { w += $5 }
    END { for (k = 1; k <= i; k++) { R += rpm[k]; RS += rpm[k] * mr[k] }
      printf "| %s | %d | %.3f | %.1f s |\n", r, m, w / i, RS / R }'
done | sort -t'|' -k4 -r
rm -rf "$out"
