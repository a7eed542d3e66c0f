#!/usr/bin/env bash
# Every benchmark the README's table lists, in one run, each figure beside its floor from the same run:
# the window's frames and start (bench/window-frames.sh), a headless scripted player's cost
# (bench/headless-cpu.sh), the relay's round trip and its own work per call (BenchmarkDotNet), and the
# server under load (the bench program's load command). It prints the table and writes it into
# README.md between the lines <!-- benchmarks:begin --> and <!-- benchmarks:end -->, with the machine's
# core count and the load average as each benchmark began, so that a reader can run it and compare.
# About twenty minutes.
# With --from FOLDER it runs nothing and makes the table from the outputs of an earlier run in FOLDER.
#   CORES (2-5) the cores the window and headless benchmarks are pinned to; ROUNDS (5) of the window's
#   cases; PORT (48520) the first of the ports the window and headless benchmarks use (about 60);
#   README (README.md) the file to write the table into, "-" to only print it.
set -euo pipefail
cd "$(dirname "$0")/.."
CORES=${CORES:-2-5}
ROUNDS=${ROUNDS:-5}
PORT=${PORT:-48520}
README=${README:-README.md}
if [[ ${1:-} == --from ]]; then
    OUT=${2:?"--from needs the folder of an earlier run"}
else
    OUT=$(mktemp -d -t bench-all-XXXXXX)
fi
BENCH=(dotnet run -c Release --project bench --)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The load runs, one row each: the row's text, then the load command's arguments. A run of the relay
# under attack or overload gets a line here and a row of its own.
LOADS=(
    "4,900 rooms of four in one server, 1 message a second per player|--rooms 4900 --rate 1 --seconds 20"
    "10,000 rooms over three server processes, 1 message a second|--rooms 10000 --rate 1 --seconds 10 --servers 3"
    "1,000 rooms, 10 messages a second|--rooms 1000 --rate 10 --seconds 10"
)

# Says which benchmark begins, and keeps the load average it begins at as AT_KEY in the run's record.
step() {
    local load
    load=$(cut -d' ' -f1 /proc/loadavg)
    echo "AT_$1=$load" >>"$OUT/run"
    echo "bench/all: $2 ($(date +%H:%M:%S), load average $load)" >&2
}

run_all() {
    # What the table says of the run, kept with its outputs for --from.
    printf 'CORES=%s\nPORT=%s\nDATE="%s"\n' "$CORES" "$PORT" "$(date '+%-d %B %Y')" >"$OUT/run"
    step WINDOW "window frames and start"
    ROUNDS=$ROUNDS CORES=$CORES PORT=$PORT bench/window-frames.sh >"$OUT/window.txt"
    step HEADLESS "headless scripted players"
    CORES=$CORES PORT=$((PORT + 50)) bench/headless-cpu.sh >"$OUT/headless.txt"
    dotnet build -c Release bench -nologo -v q >/dev/null
    for run in 1 2; do
        step "LATENCY_$run" "relay round trip, run $run"
        "${BENCH[@]}" --filter '*RelayLatency*' --artifacts "$OUT/latency-$run" >"$OUT/latency-$run.txt"
    done
    step CALL_COST "the relay's work per call"
    "${BENCH[@]}" --filter '*RelayCallCost*' --artifacts "$OUT/call-cost" >"$OUT/call-cost.txt"
    for i in "${!LOADS[@]}"; do
        step "LOAD_$i" "load ${LOADS[$i]#*|}"
        # shellcheck disable=SC2086
        "${BENCH[@]}" load ${LOADS[$i]#*|} >"$OUT/load-$i.txt"
    done
}

[[ ${1:-} == --from ]] || run_all
# shellcheck disable=SC1091
source "$OUT/run"

# A column of a case in window-frames' table: the row of SIZE whose second field is KIND (frame or processor).
window() { awk -v s="$1" -v k="$2" -v c="$3" '$1 == s && $2 == k { print $c }' "$OUT/window.txt"; }
# The start figures of SIZE: bare, lobby, ratio.
start() { awk -v s="$1" -v c="$2" 'NF == 4 && $1 == s && $2 ~ /^[0-9]+$/ { print $c }' "$OUT/window.txt"; }
# A column of a BenchmarkDotNet summary row, by the column's name in the summary's header.
summary() {
    awk -F'|' -v method="$2" -v column="$3" '
        function trim(s) { gsub(/^ +| +$/, "", s); return s }
        /^\| *Method *\|/ { for (i = 2; i < NF; i++) at[trim($i)] = i }
        trim($2) == method && (column in at) { print trim($(at[column])) }' "$1" | tail -1
}
# A figure of a load command's line for KIND (relay or floor): the number after WORD.
load_figure() { sed -n "s/^round 1 $2 .* $3 \([0-9.]*\).*/\1/p" "$1" | head -1; }
load_row() {
    local file=$1 text=$2 args=$3 load=$4 kind figures=()
    for kind in relay floor; do
        figures+=("$(load_figure "$file" "$kind" p50) / $(load_figure "$file" "$kind" p99) / $(load_figure "$file" "$kind" p999) ms, $(load_figure "$file" "$kind" "server cpu") µs of CPU per message, $(sed -n "s/^round 1 $kind .*memory \([0-9.]*\) KB\/connection.*/\1/p" "$file" | head -1) KB per connection")
    done
    echo "| $text, p50 / p99 / p999 | \`dotnet run -c Release --project bench -- load $args\` (load average $load) | ${figures[0]} | bare fan-out ${figures[1]} |"
}
headless() { sed -n "s/^$1 \+\(table\|lobby\) \+cpu .*, \([0-9.]*\) % of a core$/\2/p" "$OUT/headless.txt"; }
range() { sort -g | awk 'NR == 1 { low = $1 } { high = $1 } END { printf (low == high ? "%s" : "%s–%s"), low, high }'; }

{
    echo "Each figure beside its floor from one run of \`bench/all.sh\` on $DATE: a $(nproc)-core machine shared with other work (the load average as each benchmark began is in its row), the window and headless benchmarks pinned to cores $CORES. The window's figures are of the app as published for the machine, on Mesa's software renderer under a virtual display."
    echo
    echo "| What | Command | Figure | Floor |"
    echo "|---|---|---|---|"
    for size in 1920x1080 1280x800; do
        echo "| a frame at $size on the software renderer in which the whole picture changes: the table zoomed by a dragged right button | \`CORES=$CORES bench/window-frames.sh\` (load average $AT_WINDOW) | $(window "$size" frame 7) ms ($(window "$size" frame 10) times the bare window; $(window "$size" processor 10) in processor time) | bare window $(window "$size" frame 3) ms |"
        echo "| the same size: lobby / dealt table of 180 tiles / that table while the scripted player plays | the same | $(window "$size" frame 4) / $(window "$size" frame 5) / $(window "$size" frame 6) ms (table $(window "$size" frame 8), play $(window "$size" frame 9) times the lobby) | bare window $(window "$size" frame 3) ms |"
    done
    echo "| start to the first frame that shows the lobby (1920x1080, 1280x800) | the same | $(start 1920x1080 3), $(start 1280x800 3) ms ($(start 1920x1080 4), $(start 1280x800 4) times the bare window) | bare window $(start 1920x1080 2), $(start 1280x800 2) ms |"
    echo "| four scripted players at a table, and one idle in the lobby, as headless processes | \`CORES=$CORES bench/headless-cpu.sh\` (load average $AT_HEADLESS) | $(for p in A B C D; do headless "$p"; done | range) % and $(headless Lobby) % of a core | |"
    latency=()
    floor=()
    for run in 1 2; do
        latency+=("$(summary "$OUT/latency-$run.txt" RelayRoundTrip 'P50 (us)') / $(summary "$OUT/latency-$run.txt" RelayRoundTrip 'P99 (us)')")
        floor+=("$(summary "$OUT/latency-$run.txt" FanOutRoundTrip 'P50 (us)') / $(summary "$OUT/latency-$run.txt" FanOutRoundTrip 'P99 (us)')")
    done
    echo "| relay round trip of one message to a room of four, p50 / p99 (two runs) | \`dotnet run -c Release --project bench -- --filter '*RelayLatency*'\` (load average $AT_LATENCY_1, $AT_LATENCY_2) | ${latency[0]} and ${latency[1]} µs | bare fan-out ${floor[0]} and ${floor[1]} µs |"
    echo "| the host's own work for one relayed call | \`... -- --filter '*RelayCallCost*'\` (load average $AT_CALL_COST) | $(summary "$OUT/call-cost.txt" HostRelaysCall Mean), $(summary "$OUT/call-cost.txt" HostRelaysCall Allocated) | decoding the call alone $(summary "$OUT/call-cost.txt" FullReaderDecodesCall Mean) |"
    for i in "${!LOADS[@]}"; do
        at="AT_LOAD_$i"
        load_row "$OUT/load-$i.txt" "${LOADS[$i]%%|*}" "${LOADS[$i]#*|}" "${!at}"
    done
} >"$OUT/table.md"

cat "$OUT/table.md"
echo "bench/all: outputs in $OUT" >&2
[[ $README == - ]] && exit 0
grep -q '^<!-- benchmarks:begin -->$' "$README" && grep -q '^<!-- benchmarks:end -->$' "$README" ||
    { echo "bench/all: $README has no <!-- benchmarks:begin --> and <!-- benchmarks:end --> lines to write the table between" >&2; exit 1; }
awk -v table="$OUT/table.md" '
    /^<!-- benchmarks:begin -->$/ { print; while ((getline line < table) > 0) print line; skipping = 1; next }
    /^<!-- benchmarks:end -->$/ { skipping = 0 }
    !skipping { print }' "$README" >"$OUT/README.md"
cp "$OUT/README.md" "$README"
echo "bench/all: the table is written into $README" >&2
