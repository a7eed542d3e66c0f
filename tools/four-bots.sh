#!/usr/bin/env bash
# Four scripted players at one table, as four headless processes against a standalone room server on
# loopback: the first opens the table and deals, the others join by its code; each plays its moves,
# writes its dump and prints its digest at exit. Ends with code 0 when all four digests agree and every
# player shows every tile where its table has it (each prints "pose-mismatches 0" before its digest).
#   MOVES (40) moves per player, EXIT_AFTER (100) seconds each app runs, PORT (47480) the server's port.
#   EXTRA_A, EXTRA_C: more options for player A or C, e.g. EXTRA_C="--drop-connection-at 8".
set -euo pipefail
cd "$(dirname "$0")/.."
MOVES=${MOVES:-40}
EXIT_AFTER=${EXIT_AFTER:-100}
PORT=${PORT:-47480}
OUT=$(mktemp -d -t four-bots-XXXXXX)
APP=src/Desktop/bin/Debug/net10.0/MahjongTable.Desktop.dll
SERVER_DLL=src/RoomServer/bin/Debug/net10.0/MahjongTable.RoomServer.dll

dotnet build MahjongTable.slnx -nologo -v q
dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$PORT" --Logging:LogLevel:Default=Warning >"$OUT/server.log" 2>&1 &
SERVER=$!
trap 'kill "$SERVER" 2>/dev/null || true' EXIT
until (exec 3<>"/dev/tcp/127.0.0.1/$PORT") 2>/dev/null; do sleep 0.2; done

player() {
    local name=$1 seed=$2
    shift 2
    mkdir -p "$OUT/$name"
    HOME="$OUT/$name" XDG_DATA_HOME="$OUT/$name" dotnet "$APP" --headless --server "127.0.0.1:$PORT" --profile "$name" --name "$name" \
        --bot "$seed" --bot-moves "$MOVES" --dump-table "$OUT/$name.json" --exit-after "$EXIT_AFTER" "$@" >"$OUT/$name.out" 2>"$OUT/$name.err"
}

player A 1 ${EXTRA_A:-} --create --start-when-players 4 --deal &
PIDS=($!)
until grep -q '^game code ' "$OUT/A.out" 2>/dev/null; do sleep 0.2; done
CODE=$(sed -n 's/^game code //p' "$OUT/A.out" | head -1)
echo "game code $CODE; output in $OUT"
for name in B C D; do
    player "$name" "$((${#PIDS[@]} + 1))" $([ "$name" = C ] && echo "${EXTRA_C:-}") --join "$CODE" &
    PIDS+=($!)
done
wait "${PIDS[@]}"

FAILED=0
for name in A B C D; do
    echo "$name $(tail -1 "$OUT/$name.out")  $(grep -o '"tag": "Player[1-4][A-Za-z]*"' "$OUT/$name.json" | sed 's/.*Player[1-4]//; s/"//' | sort | uniq -c | tr -s ' \n' ' ')"
    POSE=$(tail -2 "$OUT/$name.out" | head -1)
    if [ "$POSE" != "pose-mismatches 0" ]; then
        echo "$name shows tiles out of place (${POSE:-no pose line}):"
        grep -B7 '"mismatch"' "$OUT/$name.json" | grep -E '"tile"|"mismatch"' | paste - - | tr -s ' ' | head -20
        FAILED=1
    fi
done
DIGESTS=$(for name in A B C D; do tail -1 "$OUT/$name.out"; done | sort -u)
if [ "$(echo "$DIGESTS" | wc -l)" -ne 1 ] || [[ $DIGESTS != table-digest* ]]; then
    echo "the digests differ"
    FAILED=1
fi
[ "$FAILED" -eq 0 ] && echo "all four agree, and every tile lies in its place"
exit "$FAILED"
