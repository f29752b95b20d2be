#!/usr/bin/env bash
# Speaks the companions' voice lines (src/Vyzhit.Content/Sounds/Voices/lines.txt) with espeak-ng and shapes them with
# sox, writing one small IMA ADPCM WAV file per line beside the list (SPEAKER_NN.wav, mono, 16 kHz, about 8 KB a second).
# The game reads the files; it never needs the synthesiser. Needs espeak-ng and sox (Debian: apt-get install espeak-ng sox).
set -euo pipefail
cd "$(dirname "$0")/../src/Vyzhit.Content/Sounds/Voices"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# Per speaker: espeak voice, words a minute, pitch (0-99), and the sox effects after it.
voice() {
  case "$1" in
    # Eva: a lighter, quick voice, a little brightness and a short room.
    eva)  echo "en-us+f4 168 62|highpass 160 treble +3 reverb 18 50 40 compand 0.02,0.2 -60,-60,-30,-16,-10,-8 -4" ;;
    # Egor: a low, steady voice, the body of a big man and the same room.
    egor) echo "en-gb+m3 150 30|pitch -180 bass +4 lowpass 5200 reverb 22 50 50 compand 0.02,0.2 -60,-60,-30,-16,-10,-8 -4" ;;
    *) echo "unknown speaker $1" >&2; exit 1 ;;
  esac
}

n=0
while read -r speaker index text; do
  [[ -z "$speaker" || "$speaker" == \#* ]] && continue
  IFS='|' read -r synth effects <<<"$(voice "$speaker")"
  read -r v speed pitch <<<"$synth"
  out=$(printf "%s_%02d.wav" "$speaker" "$index")
  espeak-ng -v "$v" -s "$speed" -p "$pitch" -w "$tmp/raw.wav" "$text"
  # shellcheck disable=SC2086
  sox "$tmp/raw.wav" -r 16000 -c 1 -e ima-adpcm "$out" $effects silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse norm -1
  n=$((n + 1))
done < lines.txt
echo "$n lines written to $(pwd)"
