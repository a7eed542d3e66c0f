#!/usr/bin/env bash
# The headless host's cost: four scripted players at one table (Release build, headless, against a
# standalone room server on loopback) and, beside them, one headless app idle in the lobby. After a
# warm-up, reads each process's CPU time from /proc over the measured window and prints it as CPU
# seconds per minute and as a share of one core. Stops by itself. The warm-up is long because the
# runtime keeps recompiling hot code for some 30 s after start, which is start-up, not the host's cost.
# For the first player it also prints where its time went, by thread: the frame loop on the main thread,
# the thread pool (the socket's receive and send continuations, timers), the runtime's recompiling.
#   SECONDS_MEASURED (60) the window, WARM_UP (45) seconds before it, PORT (47490) the server's port,
#   CORES (none: any) the cores for taskset, so that other work on the machine stays off them.
set -euo pipefail
cd "$(dirname "$0")/.."
MEASURED=${SECONDS_MEASURED:-60}
WARM_UP=${WARM_UP:-45}
PORT=${PORT:-47490}
PIN=()
[[ -n ${CORES:-} ]] && PIN=(taskset -c "$CORES")
OUT=$(mktemp -d -t headless-cpu-XXXXXX)
APP=src/Desktop/bin/Release/net10.0/MahjongTable.Desktop.dll
SERVER_DLL=src/RoomServer/bin/Release/net10.0/MahjongTable.RoomServer.dll
RUN_FOR=$((WARM_UP + MEASURED + 10))

dotnet build -c Release src/Desktop -nologo -v q
dotnet build -c Release src/RoomServer -nologo -v q
"${PIN[@]}" dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$PORT" --Logging:LogLevel:Default=Warning >"$OUT/server.log" 2>&1 &
SERVER=$!
PIDS=()
trap 'kill "$SERVER" "${PIDS[@]}" 2>/dev/null || true' EXIT
until (exec 3<>"/dev/tcp/127.0.0.1/$PORT") 2>/dev/null; do sleep 0.2; done

app() {
    local name=$1
    shift
    mkdir -p "$OUT/$name"
    HOME="$OUT/$name" XDG_DATA_HOME="$OUT/$name" "${PIN[@]}" dotnet "$APP" --headless --server "127.0.0.1:$PORT" --profile "$name" --name "$name" \
        --exit-after "$RUN_FOR" "$@" >"$OUT/$name.out" 2>"$OUT/$name.err" &
    PIDS+=($!)
}

# User and system clock ticks of a process (fields 14 and 15 of its stat, after the bracketed name).
ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{ print $12 + $13 }'; }

# "id ticks name" for each thread of a process; the name is the thread's, so the pool's workers share one.
thread_ticks() {
    local task
    for task in /proc/"$1"/task/*; do
        echo "${task##*/} $(sed 's/.*) //' "$task/stat" | awk '{ print $12 + $13 }') $(tr ' ' '_' <"$task/comm")"
    done 2>/dev/null
}

app A --bot 1 --create --start-when-players 4 --deal
until grep -q '^game code ' "$OUT/A.out" 2>/dev/null; do sleep 0.2; done
CODE=$(sed -n 's/^game code //p' "$OUT/A.out" | head -1)
for name in B C D; do app "$name" --bot "${#PIDS[@]}" --join "$CODE"; done
app Lobby
NAMES=(A B C D Lobby)
sleep "$WARM_UP"
declare -a BEFORE
for i in "${!PIDS[@]}"; do BEFORE[$i]=$(ticks "${PIDS[$i]}"); done
thread_ticks "${PIDS[0]}" >"$OUT/threads-before"
sleep "$MEASURED"
thread_ticks "${PIDS[0]}" >"$OUT/threads-after"
HZ=$(getconf CLK_TCK)
WHERE=${CORES:+cores $CORES}
echo "headless hosts over ${MEASURED} s after ${WARM_UP} s of warm-up on ${WHERE:-$(nproc) cores}, load average $(cut -d' ' -f1 /proc/loadavg); output in $OUT"
for i in "${!PIDS[@]}"; do
    used=$(( $(ticks "${PIDS[$i]}") - BEFORE[$i] ))
    [[ $i -eq 0 ]] && A_USED=$used
    awk -v n="${NAMES[$i]}" -v t="$used" -v hz="$HZ" -v s="$MEASURED" \
        'BEGIN { printf "%-6s %s cpu %.2f s/minute, %.2f %% of a core\n", n, (n == "Lobby" ? "lobby " : "table "), t / hz * 60 / s, t / hz / s * 100 }'
done
grep -h '^scene ' "$OUT/A.out" | tail -1 | sed 's/^/A last /'
# A thread that ended within the window takes its ticks along (the runtime's recompiling thread ends
# after a few idle seconds and comes back when there is more): what the threads left do not account for
# of the process's time went to threads that ended.
awk -v hz="$HZ" -v s="$MEASURED" -v total="$A_USED" 'NR == FNR { before[$1] = $2; next } { used[$3] += $2 - before[$1] }
    END {
        for (n in used) { if (used[n] <= 0) continue; printf "A thread %-16s %.2f %% of a core\n", n, used[n] / hz / s * 100; total -= used[n] }
        if (total > 0) printf "A thread %-16s %.2f %% of a core\n", "(ended)", total / hz / s * 100
    }' "$OUT/threads-before" "$OUT/threads-after" | sort -k4 -rn
