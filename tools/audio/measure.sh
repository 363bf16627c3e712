#!/usr/bin/env bash
# Our ears where there are none: length, peak and RMS of every shipped sound, with a flag for clipped,
# near-silent or overlong files. Exit status 1 when any file is flagged.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
dir="${1:-$here/../../assets/audio}"
bad=0
printf '%-44s %8s %8s %8s  %s\n' file seconds peak_dB rms_dB flags
while IFS= read -r f; do
    stats="$(sox "$f" -n stats 2>&1)"
    len="$(soxi -D "$f")"
    pk="$(awk '/^Pk lev dB/{print $4}' <<<"$stats")"
    rms="$(awk '/^RMS lev dB/{print $4}' <<<"$stats")"
    flags=""
    awk -v p="$pk" 'BEGIN{exit !(p > -0.1)}' && flags+=" CLIPPED"
    awk -v r="$rms" 'BEGIN{exit !(r < -40)}' && flags+=" QUIET"
    case "$f" in
        */music/*) limit=70 ;;
        *) limit=6 ;;
    esac
    awk -v l="$len" -v m="$limit" 'BEGIN{exit !(l > m || l < 0.03)}' && flags+=" LENGTH"
    [ -n "$flags" ] && bad=1
    printf '%-44s %8.3f %8s %8s %s\n' "${f#"$dir"/}" "$len" "$pk" "$rms" "$flags"
done < <(find "$dir" -name '*.ogg' | sort)
echo "total size: $(du -sh "$dir" | cut -f1) ($(du -sb "$dir" | cut -f1) bytes)"
exit $bad
