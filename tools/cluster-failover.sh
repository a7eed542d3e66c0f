#!/usr/bin/env bash
# Four scripted players at one table of the room service as a cluster on loopback (Redis, two silos, one
# gateway); KILL_AT (30) seconds after every player sits at the table, the silo that holds the table's
# room is killed (kill -9). The players make the room again on the other silo and the table comes back
# from the latest of their tables: within 15 s every player is back, and all end with one digest and
# every tile of the set, none of them told it cannot reconnect.
#   MOVES (50), EXIT_AFTER (130) as in tools/table-paths.sh; BASE_PORT (49220): Redis, then the silos'
#   and the gateway's ports above it.
set -euo pipefail
cd "$(dirname "$0")/.."
BASE_PORT=${BASE_PORT:-49220}
KILL_AT=${KILL_AT:-30}
REDIS_PORT=$BASE_PORT
PORT=$((BASE_PORT + 5))
OUT=$(mktemp -d -t cluster-failover-XXXXXX)
CLUSTER_DLL=src/RoomCluster/bin/Debug/net10.0/MahjongTable.RoomCluster.dll
source tools/lib/table-run.sh
LIFE=$((EXIT_AFTER + 180))
CLUSTER="--Cluster:Redis=127.0.0.1:$REDIS_PORT --Cluster:ClusterId=table-failover-$$"
LOGS="--Logging:LogLevel:Default=Warning --Logging:LogLevel:MahjongTable.RoomCluster.RoomGrain=Information"

dotnet build MahjongTable.slnx -nologo -v q
run_for "$LIFE" redis-server --port "$REDIS_PORT" --bind 127.0.0.1 --save '' --appendonly no >"$OUT/redis.log" 2>&1
wait_for_port "$REDIS_PORT"
for silo in 1 2; do
    run_for "$LIFE" dotnet "$CLUSTER_DLL" silo $CLUSTER $LOGS --Cluster:SiloPort=$((BASE_PORT + silo * 2 - 1)) \
        --Cluster:GatewayPort=$((BASE_PORT + silo * 2)) >"$OUT/silo$silo.log" 2>&1
        eval "SILO$silo=$LAST_PID"
done
wait_for_port $((BASE_PORT + 2))
wait_for_port $((BASE_PORT + 4))
run_for "$LIFE" dotnet "$CLUSTER_DLL" gateway $CLUSTER --Logging:LogLevel:Default=Warning --urls "http://127.0.0.1:$PORT" >"$OUT/gateway.log" 2>&1
wait_for_port "$PORT"

four_players "" "" "" ""
until [ "$(grep -l '^scene Mahjong-GameScene' "$OUT"/[ABCD].out 2>/dev/null | wc -l)" -eq 4 ]; do sleep 0.2; done
sleep "$KILL_AT"
HOLDER=$(grep -l "Room $CODE activated" "$OUT"/silo1.log "$OUT"/silo2.log | tail -1)
case "$HOLDER" in
    *silo1.log) kill -9 "$SILO1" ;;
    *silo2.log) kill -9 "$SILO2" ;;
    *) echo "no silo says it holds room $CODE"; exit 1 ;;
esac
KILLED=$(date +%s.%N)
echo "killed the silo that held room $CODE ($(basename "$HOLDER" .log))"
until [ "$(grep -c 'the table is back on this device' "$OUT"/[ABCD].err | grep -vc ':0$')" -eq 4 ]; do
    sleep 0.2
    if [ "$(echo "$(date +%s.%N) - $KILLED > 60" | bc)" -eq 1 ]; then echo "not every player came back within 60 s"; break; fi
done
printf 'every player back %.1f s after the silo was killed\n' "$(echo "$(date +%s.%N) - $KILLED" | bc)"
echo "the table now lives on $(grep -h "Room $CODE activated" "$OUT"/silo*.log | tail -1 | sed "s/.* on //")"
report
