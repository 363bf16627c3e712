#!/usr/bin/env bash
# The bot's balance over many seeds: plays MATCHES matches for each of SEEDS seeds per pairing with
# `simulate`, in parallel, and prints one Markdown row per pairing (matches summed, shares averaged
# over the seeds, the longest round of all). Pairings are LEFT:RIGHT contenders; by default the people
# models and every blind pattern against the bot.
#   tools/balance.sh [MATCHES] [SEEDS] [LEFT:RIGHT ...]     (extra simulate options in SIMULATE_ARGS,
#   at most JOBS runs at once, by default one per processor)
set -uo pipefail
cd "$(dirname "$0")/.."
matches=${1:-20}; seeds=${2:-20}; shift 2 2>/dev/null || shift $#
rows=("$@")
[ ${#rows[@]} -gt 0 ] || rows=(attentive:bot casual:bot every1s:bot every2s:bot every5s:bot every10s:bot hold4s:bot tap6:bot idle:bot holdforever:bot bot:bot)
exe=src/Zorbrawl/bin/Release/net10.0/zorbrawl.dll
[ -f "$exe" ] || dotnet build src/Zorbrawl -c Release -nologo -v quiet || exit 1
out=$(mktemp -d)
export exe out matches SIMULATE_ARGS="${SIMULATE_ARGS:-}"
for row in "${rows[@]}"; do
  for s in $(seq 1 "$seeds"); do echo "${row%%:*} ${row##*:} $s"; done
done | xargs -P "${JOBS:-$(nproc)}" -n 3 sh -c 'dotnet "$exe" simulate --matches "$matches" --left "$0" --right "$1" --seed "$2" $SIMULATE_ARGS > "$out/$0_$1_$2.txt" 2>/dev/null'
echo "| left | right | matches | rounds per match | mean round | longest round | left-side match win share | unfinished |"
echo "|---|---|---|---|---|---|---|---|"
for row in "${rows[@]}"; do
  l=${row%%:*}; r=${row##*:}
  cat "$out/${l}_${r}"_*.txt | awk -v l="$l" -v r="$r" '
    /^matches/ { m += $2; i++ }
    /^rounds per match/ { rpm[i] = $4 }
    /^mean round length/ { mr[i] = $4 }
    /^longest round/ { if ($3 > lo) lo = $3 }
    /^left-side match win share/ { lw[i] = $5 }
    /^unfinished/ { u += $3 }
    END { for (k = 1; k <= i; k++) { R += rpm[k]; RS += rpm[k] * mr[k]; W += lw[k] }
      printf "| %s | %s | %d | %.2f | %.1f s | %.1f s | %.3f | %d |\n", l, r, m, R / i, RS / R, lo, W / i, u }'
done
rm -rf "$out"
