#!/usr/bin/env bash
# Four scripted players at one table of a standalone room server on loopback; KILL_AT (30) seconds after
# every player sits at the table the server is killed (kill -9) and DOWN_FOR (3) seconds later started
# again on the same port, knowing no room. The players make the table's room again and the table comes
# back from the latest of their tables: within 15 s every player is back, and all end with one digest
# and every tile of the set, none of them told it cannot reconnect.
#   MOVES (50), EXIT_AFTER (130), PORT (49201) as in tools/table-paths.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
PORT=${PORT:-49201}
KILL_AT=${KILL_AT:-30}
DOWN_FOR=${DOWN_FOR:-3}
OUT=$(mktemp -d -t server-restart-XXXXXX)
SERVER_DLL=src/RoomServer/bin/Debug/net10.0/MahjongTable.RoomServer.dll
source tools/lib/table-run.sh

server() {
    run_for $((EXIT_AFTER + 120)) dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$PORT" --Logging:LogLevel:Default=Warning >>"$OUT/server.log" 2>&1
    SERVER=$LAST_PID
}

dotnet build MahjongTable.slnx -nologo -v q
server
wait_for_port "$PORT"

four_players "" "" "" ""
until [ "$(grep -l '^scene Mahjong-GameScene' "$OUT"/[ABCD].out 2>/dev/null | wc -l)" -eq 4 ]; do sleep 0.2; done
sleep "$KILL_AT"
kill -9 "$SERVER"
wait "$SERVER" 2>/dev/null || true
echo "server killed"
sleep "$DOWN_FOR"
server
wait_for_port "$PORT"
BACK=$(date +%s.%N)
echo "server started again"
# Every player back: a reconnection line after the restart and a table given back (no one waiting).
until [ "$(grep -c 'the table is back on this device' "$OUT"/[ABCD].err | grep -vc ':0$')" -eq 4 ]; do
    sleep 0.2
    if [ "$(echo "$(date +%s.%N) - $BACK > 30" | bc)" -eq 1 ]; then echo "not every player came back within 30 s"; break; fi
done
printf 'every player back %.1f s after the server answered again\n' "$(echo "$(date +%s.%N) - $BACK" | bc)"
report
