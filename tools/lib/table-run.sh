# Shared by the scripted runs of four players at one table (tools/table-paths.sh, tools/server-restart.sh,
# tools/cluster-failover.sh): each player is a headless app process with a scripted player, against the
# room service at 127.0.0.1:$PORT; at its exit it writes its dump and prints its digest. Source it from
# the repository's root after setting OUT (a fresh folder) and PORT.
APP=src/Desktop/bin/Debug/net10.0/MahjongTable.Desktop.dll
MOVES=${MOVES:-50}
EXIT_AFTER=${EXIT_AFTER:-130}
# The tiles of the default set: every dump must hold all of them.
SET=${SET:-144}
PIDS=()
# What the run started beside the players (servers, nodes) and the watches that end them: all go at exit.
STARTED=()
WATCHES=()
trap 'kill "${STARTED[@]}" "${WATCHES[@]}" 2>/dev/null || true' EXIT

# run_for SECONDS COMMAND...: runs the command in the background, its own process (so a kill -9 reaches
# it), ended after SECONDS at the latest; its pid in LAST_PID.
run_for() {
    local seconds=$1
    shift
    "$@" &
    LAST_PID=$!
    STARTED+=("$LAST_PID")
    (sleep "$seconds"; kill "$LAST_PID" 2>/dev/null || true) >/dev/null 2>&1 &
    WATCHES+=($!)
}

wait_for_port() {
    until (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; do sleep 0.2; done
}

# player NAME SEED OPTIONS...: one scripted player in the background, its output in $OUT/NAME.out and .err.
player() {
    local name=$1 seed=$2
    shift 2
    mkdir -p "$OUT/$name"
    HOME="$OUT/$name" XDG_DATA_HOME="$OUT/$name" timeout $((EXIT_AFTER + 60)) dotnet "$APP" --headless --server "127.0.0.1:$PORT" \
        --profile "$name" --name "$name" --bot "$seed" --bot-moves "$MOVES" --dump-table "$OUT/$name.json" \
        --exit-after "$EXIT_AFTER" "$@" >"$OUT/$name.out" 2>"$OUT/$name.err" &
    PIDS+=($!)
}

# four_players "A's options" "B's" "C's" "D's": A opens the table and deals, the others join by its code.
four_players() {
    player A 1 --create --start-when-players 4 --deal $1
    until grep -q '^game code ' "$OUT/A.out" 2>/dev/null; do sleep 0.2; done
    CODE=$(sed -n 's/^game code //p' "$OUT/A.out" | head -1)
    echo "game code $CODE; output in $OUT"
    player B 2 --join "$CODE" $2
    player C 3 --join "$CODE" $3
    player D 4 --join "$CODE" $4
}

# Waits for the four players, prints what each ended with, and fails unless they print one digest, every
# dump holds every tile of the set, no pose contradicts its record where that is counted, and nobody was
# told it cannot reconnect.
report() {
    wait "${PIDS[@]}" || true
    local failed=0
    for name in A B C D; do
        local tiles poses
        tiles=$(grep -o '"tiles": [0-9]*' "$OUT/$name.json" 2>/dev/null | head -1 | grep -o '[0-9]*$' || echo 0)
        poses=$(grep -m1 '^pose-mismatches' "$OUT/$name.out" || true)
        echo "$name $(tail -1 "$OUT/$name.out")  tiles $tiles ${poses}"
        [ "$tiles" = "$SET" ] || { echo "  $name's dump holds $tiles tiles of the $SET"; failed=1; }
        if [ -n "$poses" ] && [ "$poses" != "pose-mismatches 0" ]; then echo "  $name: $poses"; failed=1; fi
        if grep -q 'Cannot reconnect' "$OUT/$name.err"; then echo "  $name was told it cannot reconnect"; failed=1; fi
    done
    local digests
    digests=$(for name in A B C D; do tail -1 "$OUT/$name.out"; done | sort -u)
    if [ "$(echo "$digests" | wc -l)" -ne 1 ] || [[ $digests != table-digest* ]]; then
        echo "the digests differ"
        failed=1
    fi
    [ $failed -eq 0 ] && echo "one table, every tile on it"
    return $failed
}
