#!/bin/bash
# Two players at one table in two windows on one virtual screen: the first drags the dice from its
# corner to the far right corner, rolls them there, taps the middle of the table (the round turns to
# South) and counts its repeat counter up once; each window writes its picture when it ends.
# Needs Xvfb and xdotool. Usage: tools/accessory-shots.sh SEAT0.png SEAT1.png
set -euo pipefail
cd "$(dirname "$0")/.."
SHOT_A=$(realpath -m "${1:-seat0.png}")
SHOT_B=$(realpath -m "${2:-seat1.png}")
DISPLAY_NUMBER=:$((100 + RANDOM % 100))
dotnet build src/Desktop > /dev/null
APP="dotnet src/Desktop/bin/Debug/net10.0/MahjongTable.Desktop.dll"
LOGS=$(mktemp -d)

Xvfb "$DISPLAY_NUMBER" -screen 0 2600x900x24 > /dev/null 2>&1 &
XVFB=$!
trap 'kill "$XVFB"' EXIT
export DISPLAY=$DISPLAY_NUMBER
sleep 1

$APP --profile shots-a --name Anna --create --start-when-players 2 --deal --exit-after 40 --screenshot "$SHOT_A" > "$LOGS/a.log" 2>&1 &
CODE=""
for _ in $(seq 1 60); do
    CODE=$(grep -o 'game code [0-9]*' "$LOGS/a.log" | awk '{print $3}' || true)
    [ -n "$CODE" ] && break
    sleep 0.5
done
$APP --profile shots-b --name Bert --join "$CODE" --exit-after 37 --screenshot "$SHOT_B" > "$LOGS/b.log" 2>&1 &
sleep 12

WINDOWS=($(xdotool search --name "Mahjong Table"))
xdotool windowmove "${WINDOWS[0]}" 0 0
xdotool windowmove "${WINDOWS[1]}" 1300 0
sleep 0.5

drag() {
    xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.2
    for i in $(seq 1 10); do
        xdotool mousemove $(($1 + ($3 - $1) * i / 10)) $(($2 + ($4 - $2) * i / 10)); sleep 0.05
    done
    sleep 0.2; xdotool mouseup 1; sleep 0.8
}
tap() { xdotool mousemove "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.8; }

# Screen points of seat 0's 1280x800 window: the dice's corner, the far right corner, the middle, the
# up arrow of the own repeat counter.
drag 105 700 1060 80
tap 1062 82
sleep 1.5
tap 640 330
tap 1097 782
tap 1097 782
wait %2 %3 2> /dev/null || true
echo "pictures: $SHOT_A $SHOT_B"
