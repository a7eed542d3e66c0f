#!/usr/bin/env bash
# Makes the table's sound clips in assets/sounds: the spoken call words from Festival's HTS voice
# (festvox-us-slt-hts), and the tile and dice sounds from sox's synthesis. Every clip is trimmed of
# silence, levelled to the same peak and written as 22.05 kHz mono 16-bit WAV.
#   apt-get install festival festvox-us-slt-hts sox
#   tools/Sounds/make-sounds.sh [OUT_DIR]
set -euo pipefail

out=${1:-"$(cd "$(dirname "$0")/../.." && pwd)/assets/sounds"}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

rate=22050
peak=-1      # dBFS of the loudest sample of every clip
effects=-6   # the effect clips sit a little below the calls

# Trims silence at both ends, levels the peak and ends with a short fade so nothing clicks.
finish() { # in out level
  sox "$1" -r "$rate" -c 1 -b 16 "$work/trimmed.wav" silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse
  # The fade needs the trimmed length, so it runs on the trimmed file.
  sox "$work/trimmed.wav" "$2" norm "$3" fade t 0.005 0 0.02
}

# A call word and how the voice should say it.
say() { # name text
  echo "$2" | text2wave -eval "(voice_cmu_us_slt_arctic_hts)" -o "$work/$1-raw.wav"
  finish "$work/$1-raw.wav" "$out/$1.wav" "$peak"
}

say chow    "Chow!"
say pung    "Pung!"
say kong    "Kong!"
say flower  "Flower!"
say season  "Season!"
say mahjong "Mah jong!"
say riichi  "Ree chee!"
say ron     "Ron!"
say tsumo   "Tsoo moe!"
say chi     "Chee!"
say pon     "Pon!"
say kan     "Kahn!"
say call    "Call!"

# One tile striking another or the cloth: a damped high ring over a burst of noise.
clack() { # out ring-hz length noise-highpass-hz
  sox -n -r "$rate" -c 1 "$work/ring.wav" synth "$3" sine "$2" sine "$(( $2 * 27 / 10 ))" fade q 0.001 "$3" "$3"
  sox -n -r "$rate" -c 1 "$work/noise.wav" synth 0.012 whitenoise vol 0.5 highpass "$4" fade q 0.001 0.012 0.011
  sox -m "$work/ring.wav" "$work/noise.wav" "$1"
}

# Several strikes, each at its offset in seconds and its own loudness.
strikes() { # out clip offset:gain ...
  local target=$1 clip=$2 parts=() i=0
  shift 2
  for strike in "$@"; do
    sox "$clip" "$work/strike$i.wav" pad "${strike%%:*}" 0 vol "${strike##*:}"
    parts+=("$work/strike$i.wav")
    i=$((i + 1))
  done
  sox -m "${parts[@]}" "$target"
}

clack "$work/discard-a.wav" 2300 0.06 2500
clack "$work/discard-b.wav" 2600 0.05 3000
clack "$work/set-down-a.wav" 1500 0.08 1200
clack "$work/set-down-b.wav" 1700 0.07 1500
clack "$work/counter.wav" 3100 0.04 3500
clack "$work/knock.wav" 2000 0.05 2000

finish "$work/discard-a.wav" "$out/Cemetery1.wav" "$effects"
finish "$work/discard-b.wav" "$out/Cemetery2.wav" "$effects"
strikes "$work/meld-a.wav" "$work/set-down-a.wav" 0:1 0.07:0.8 0.13:0.7
strikes "$work/meld-b.wav" "$work/set-down-b.wav" 0:1 0.06:0.7
finish "$work/meld-a.wav" "$out/Exposed1.wav" "$effects"
finish "$work/meld-b.wav" "$out/Exposed2.wav" "$effects"
finish "$work/counter.wav" "$out/Counter1.wav" "$effects"
# A hand turned over: its tiles knock against each other one after another.
strikes "$work/hand.wav" "$work/knock.wav" 0:1 0.03:0.8 0.05:0.9 0.08:0.7 0.1:0.8 0.13:0.6 0.15:0.5
finish "$work/hand.wav" "$out/Multiple1.wav" "$effects"
# Dice tumbling: quick bounces that slow down and fade.
clack "$work/die.wav" 3400 0.03 4000
strikes "$work/dice.wav" "$work/die.wav" 0:1 0.07:0.9 0.12:0.8 0.2:0.75 0.26:0.6 0.36:0.55 0.45:0.4 0.57:0.3 0.7:0.2
finish "$work/dice.wav" "$out/DiceRoll.wav" "$effects"

ls -l "$out"
