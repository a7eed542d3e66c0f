#!/usr/bin/env bash
# Four scripted players at one table of a standalone room server on loopback, while one player leaves by
# the game menu's Exit and comes back through the lobby's button, one starts a new game (which the
# master deals) and one reloads: every player ends with the same digest and every tile of the set.
#   MOVES (50) moves per player, EXIT_AFTER (130) seconds each app runs, PORT (49200) the server's port;
#   LEAVE_AT (30), RETURN_AFTER (8), NEW_GAME_AT (45), RELOAD_AT (55): seconds after the table opened.
set -euo pipefail
cd "$(dirname "$0")/.."
PORT=${PORT:-49200}
OUT=$(mktemp -d -t table-paths-XXXXXX)
SERVER_DLL=src/RoomServer/bin/Debug/net10.0/MahjongTable.RoomServer.dll
source tools/lib/table-run.sh

dotnet build MahjongTable.slnx -nologo -v q
run_for $((EXIT_AFTER + 120)) dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$PORT" --Logging:LogLevel:Default=Warning >"$OUT/server.log" 2>&1
SERVER=$LAST_PID
wait_for_port "$PORT"

four_players "" "--reload-at ${RELOAD_AT:-55}" "--leave-at ${LEAVE_AT:-30} --return-after ${RETURN_AFTER:-8}" "--new-game-at ${NEW_GAME_AT:-45}"
report
grep -q '^back at the table' "$OUT/C.out" || { echo "C did not come back to the table"; exit 1; }
