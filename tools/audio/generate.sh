#!/usr/bin/env bash
# Regenerates every file under assets/audio/:
#   - effects, the intro sting and the music from our own synthesiser (tools/SoundForge),
#   - the commentator and greetings from espeak-ng, shaped by sox into an announcer's voice.
# Everything is seeded or deterministic: running it twice gives the same files.
# Usage: tools/audio/generate.sh            (needs the .NET SDK; installs espeak-ng, sox, vorbis-tools with apt when missing)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/assets/audio"

need=()
command -v espeak-ng >/dev/null || need+=(espeak-ng)
command -v sox >/dev/null || need+=(sox libsox-fmt-all)
command -v oggenc >/dev/null || need+=(vorbis-tools)
if ((${#need[@]})); then
    sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
    echo "installing: ${need[*]}"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# A fixed Ogg stream serial per file (oggenc picks a random one otherwise), so output is repeatable.
serial() { printf '%s' "$1" | cksum | cut -d' ' -f1; }

encode() { # encode <wav> <dest without extension> <quality>
    mkdir -p "$(dirname "$2")"
    oggenc -Q -q "$3" -s "$(serial "${2#"$out"/}")" -o "$2.ogg" "$1"
}

rm -rf "$out"
mkdir -p "$out"

echo "== synthesised effects and music"
dotnet run --project "$root/tools/SoundForge" -c Release -- "$work/synth"
while IFS= read -r wav; do
    rel="${wav#"$work/synth/"}"; rel="${rel%.wav}"
    case "$rel" in
        music/*) q=3 ;;   # long stereo tracks: the bulk of the folder
        *) q=4 ;;
    esac
    encode "$wav" "$out/$rel" "$q"
done < <(find "$work/synth" -name '*.wav' | sort)

echo "== voices"
# Announcer: a low male variant, slower and wider in pitch for the big calls; then EQ for presence,
# hard compression for punch, a light chorus to thicken the thin synthetic source and a small arena.
speak() { # speak <voice> <style> <text> <dest>
    local voice="$1" style="$2" text="$3" dest="$4" rate pitch prosody verb
    case "$style" in
        shout) rate=118; pitch=42; prosody='<prosody range="x-high" pitch="+8%">'; verb="reverb 30 45 55 100 18" ;;
        *)     rate=165; pitch=40; prosody='<prosody range="x-high">'; verb="reverb 18 50 35 100 8" ;;
    esac
    espeak-ng -v "$voice" -s "$rate" -p "$pitch" -a 100 -g 2 -m -w "$work/raw.wav" "<speak>$prosody$text</prosody></speak>"
    # shellcheck disable=SC2086
    sox -R -G "$work/raw.wav" "$work/voice.wav" \
        gain -6 highpass 110 equalizer 230 1q +2 equalizer 3000 1.2q +5 equalizer 7000 1q +2 \
        compand 0.003,0.15 6:-70,-70,-40,-20,-20,-9,0,-4 -5 -90 0.01 \
        chorus 0.6 0.9 22 0.35 0.3 1.8 -s $verb \
        silence 1 0.01 0.5% fade t 0.004 reverse silence 1 0.01 0.2% fade t 0.04 reverse pad 0.01 0.05 norm -1.5
    encode "$work/voice.wav" "$dest" 4
}

while IFS=$'\t' read -r file style en es; do
    [[ -z "$file" || "$file" == \#* ]] && continue
    speak "en-us+m3" "$style" "$en" "$out/voice/en/$file"
    speak "es-419+m3" "$style" "$es" "$out/voice/es/$file"
    echo "voice/$file"
done < "$here/lines.tsv"

echo "== done: $(find "$out" -name '*.ogg' | wc -l) files, $(du -sh "$out" | cut -f1)"
