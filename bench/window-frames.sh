#!/usr/bin/env bash
# The app's frame time in a window beside a bare window that is only cleared, at two sizes, on the
# software renderer under a virtual X display: the bare window, the lobby, a dealt table with the
# largest set (180 tiles), that table while the scripted player plays at it (a move every 0.2-1 s, so
# the picture is drawn again where tiles, dice and amounts go), and that table while the right mouse
# button zooms it, dragged to and fro by xdotool as a player's hand would, so that the whole picture
# changes from frame to frame. The zoom's figure is the mean of the frames that drew the whole scene
# again (the app counts them); the others are the mean of all counted frames. Also the start: the time
# from a process's start to the first frame that shows its scene, for the bare window and for the app
# opening its lobby (which starts its own room server at a port nobody holds). It measures the app as it
# is published for this machine (its code compiled ahead), the form in which players get it.
# Each case runs ROUNDS times, the rounds interleaved, pinned to CORES; it prints the median of each
# case, as frame time and as processor time per frame, and the ratios the frame budget is judged by.
#   ROUNDS (5), FRAMES (150) counted per run, PLAY_FRAMES (1200) counted while the scripted player
#   plays, about ten seconds, so that the count holds moves of every kind rather than whichever one or
#   two fall into a second and a half; CORES (2-5) for taskset, SIZES ("1280x800 1920x1080"),
#   PORT (48520) the first port of the room servers, SHOTS a folder for a picture of each case's last run.
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${ROUNDS:-5}
FRAMES=${FRAMES:-150}
PLAY_FRAMES=${PLAY_FRAMES:-1200}
CORES=${CORES:-2-5}
SIZES=${SIZES:-1280x800 1920x1080}
PORT=${PORT:-48520}
SHOTS=${SHOTS:-}
OUT=$(mktemp -d -t window-frames-XXXXXX)
APP=$OUT/app/MahjongTable.Desktop
export HOME="$OUT/home" XDG_DATA_HOME="$OUT/home" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$HOME"
[[ -n $SHOTS ]] && mkdir -p "$SHOTS"
command -v xdotool >/dev/null || { echo "window-frames: the zoom needs xdotool" >&2; exit 1; }

RID=linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')
dotnet publish -c Release -r "$RID" -p:PublishReadyToRun=true -o "$OUT/app" src/Desktop -nologo -v q

# The arguments of each case; the warm-up lets a lobby find its server and a table deal before the count.
declare -A CASE_ARGS=(
    [bare]="--bare --warm-up 1"
    [lobby]="--warm-up 3"
    [table]="--quick-start --all-tiles --deal --warm-up 5"
    [play]="--quick-start --all-tiles --deal --bot 7 --warm-up 8"
    [zoom]="--quick-start --all-tiles --deal --warm-up 6"
)
CASES=(bare lobby table play zoom)

# The right button held in the middle of the table and dragged to and fro in small steps until the app
# ends: each step moves the camera, so nearly every frame shows a new whole picture.
zoom_drag() {
    local width=$1 height=$2 window steps=""
    window=$(xdotool search --sync --name 'Mahjong Table' | head -1)
    sleep 5
    xdotool mousemove --window "$window" $((width / 2)) $((height / 2)) mousedown 3
    for _ in $(seq 1 100); do steps+=" mousemove_relative -- 3 1 sleep 0.003"; done
    for _ in $(seq 1 100); do steps+=" mousemove_relative -- -3 -1 sleep 0.003"; done
    # shellcheck disable=SC2086
    while xdotool $steps 2>/dev/null; do :; done
}

# Runs one case once and appends "mean-ms first-frame-ms processor-ms" to its results.
run() {
    local case=$1 size=$2 round=$3 port=$4
    local shot=() frames=$FRAMES
    [[ $case == play ]] && frames=$PLAY_FRAMES
    [[ -n $SHOTS && $round -eq $ROUNDS ]] && shot=(--screenshot "$(realpath "$SHOTS")/$case-$size.png")
    local app output
    # shellcheck disable=SC2086
    app=$(printf '%q ' taskset -c "$CORES" "$APP" ${CASE_ARGS[$case]} --port "$port" --size "$size" --frames "$frames" "${shot[@]}")
    local script="$app"
    if [[ $case == zoom ]]; then
        script="$(declare -f zoom_drag); $app & app=\$!; zoom_drag ${size%x*} ${size#*x} & drag=\$!; wait \$app; status=\$?; kill \$drag 2>/dev/null; xdotool mouseup 3 2>/dev/null; exit \$status"
    fi
    output=$(timeout 300 xvfb-run -a -s "-screen 0 ${size}x24" bash -c "$script" 2>"$OUT/$case-$size-$round.err")
    local mean first processor
    if [[ $case == zoom ]]; then
        mean=$(sed -n 's/^whole-frames [0-9]* mean-ms //p' <<<"$output")
        sed -n 's/^whole-frames \([0-9]*\) .*/\1/p' <<<"$output" >>"$OUT/zoom-$size-whole"
    else
        mean=$(sed -n 's/^frames [0-9]* mean-ms //p' <<<"$output")
    fi
    first=$(sed -n 's/^first-frame-ms //p' <<<"$output")
    processor=$(sed -n 's/^processor-ms //p' <<<"$output")
    [[ -n $mean && -n $first && -n $processor ]] || { echo "window-frames: $case at $size gave no figures; see $OUT" >&2; exit 1; }
    echo "$mean $first $processor" >>"$OUT/$case-$size"
}

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

LOAD_BEFORE=$(cut -d' ' -f1 /proc/loadavg)
for round in $(seq 1 "$ROUNDS"); do
    for size in $SIZES; do
        for case in "${CASES[@]}"; do
            # A lobby round gets a port of its own, so every start also starts its room server.
            port=$PORT
            [[ $case == lobby ]] && port=$((PORT + round))
            run "$case" "$size" "$round" "$port"
        done
    done
done

echo "window frames, median of $ROUNDS runs of $FRAMES frames ($PLAY_FRAMES in play) on cores $CORES ($(nproc) on the machine, load average $LOAD_BEFORE before, $(cut -d' ' -f1 /proc/loadavg) after); output in $OUT"
# The frame time, then the processor time of all the process's threads per frame, which a shared machine
# disturbs less.
for figure in "1 frame" "3 processor"; do
    printf '%-10s %-9s %8s %8s %8s %8s %8s %11s %10s %10s %10s\n' size "${figure#* }" bare-ms lobby-ms table-ms play-ms zoom-ms table/lobby play/lobby zoom/bare lobby/bare
    for size in $SIZES; do
        declare -A ms
        for case in "${CASES[@]}"; do ms[$case]=$(cut -d' ' -f"${figure%% *}" "$OUT/$case-$size" | median); done
        awk -v s="$size" -v f="${figure#* }" -v b="${ms[bare]}" -v l="${ms[lobby]}" -v t="${ms[table]}" -v p="${ms[play]}" -v z="${ms[zoom]}" \
            'BEGIN { printf "%-10s %-9s %8.2f %8.2f %8.2f %8.2f %8.2f %11.2f %10.2f %10.2f %10.2f\n", s, f, b, l, t, p, z, t / l, p / l, z / b, l / b }'
    done
done
for size in $SIZES; do
    echo "zoom at $size: $(median <"$OUT/zoom-$size-whole") of $FRAMES counted frames drew the whole scene (median)"
done
printf '%-10s %14s %14s %12s\n' size bare-start-ms lobby-start-ms lobby/bare
for size in $SIZES; do
    bare=$(cut -d' ' -f2 "$OUT/bare-$size" | median)
    lobby=$(cut -d' ' -f2 "$OUT/lobby-$size" | median)
    awk -v s="$size" -v b="$bare" -v l="$lobby" 'BEGIN { printf "%-10s %14.0f %14.0f %12.2f\n", s, b, l, l / b }'
done
