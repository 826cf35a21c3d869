#!/usr/bin/env bash
# Runs a whole deployment on loopback: PostgreSQL, Redis, three game servers behind one address (haproxy),
# a realtime load balancer, two chat servers forming one room and two boss servers. Prints where everything is,
# and stops it all (the databases included) on Ctrl+C.
#
#   bash scripts/cluster.sh
#
# Settings (environment): KESTRIN_CLUSTER_DIR (default /tmp/kestrin-cluster), KESTRIN_CLUSTER_HTTP (the game
# servers' one address, default 5080), KESTRIN_CLUSTER_LB (the load balancer's port, default 7000).
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT="$(pwd)"
DIR="${KESTRIN_CLUSTER_DIR:-/tmp/kestrin-cluster}"
HTTP="${KESTRIN_CLUSTER_HTTP:-5080}"
LB="${KESTRIN_CLUSTER_LB:-7000}"
mkdir -p "$DIR/logs"
log() { echo "$@" >&2; }

if ! command -v haproxy >/dev/null; then
  log "installing haproxy from Debian's packages"
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq haproxy >&2 || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq haproxy >&2; }
fi

# Databases of the cluster's own, beside (never instead of) the ones the tests use.
export KESTRIN_PG_DIR="$DIR/pg" KESTRIN_PG_PORT="${KESTRIN_CLUSTER_PG:-55433}"
export KESTRIN_REDIS_DIR="$DIR/redis" KESTRIN_REDIS_PORT="${KESTRIN_CLUSTER_REDIS:-56380}"
PG="$(bash scripts/start-postgres.sh | sed -n "s/^export KESTRIN_TEST_POSTGRES='\(.*\)'$/\1/p")"
REDIS="$(bash scripts/start-redis.sh | sed -n "s/^export KESTRIN_TEST_REDIS='\(.*\)'$/\1/p")"

SECRET_FILE="$DIR/ticket-secret"
[ -f "$SECRET_FILE" ] || (umask 077; head -c 32 /dev/urandom | base64 | tr -d '/+=' > "$SECRET_FILE")
SECRET="$(cat "$SECRET_FILE")"

log "building (Release)"
dotnet build -c Release -v q --nologo src/Kestrin.Server >&2
dotnet build -c Release -v q --nologo src/Kestrin.Realtime >&2
SERVER="$ROOT/src/Kestrin.Server/bin/Release/net10.0/Kestrin.Server.dll"
REALTIME="$ROOT/src/Kestrin.Realtime/bin/Release/net10.0/Kestrin.Realtime.dll"

PIDS=()
STOPPING=
stop() {
  trap - INT TERM EXIT
  STOPPING=1
  log "stopping"
  for p in "${PIDS[@]}"; do kill -TERM "$p" 2>/dev/null || true; done
  for p in "${PIDS[@]}"; do wait "$p" 2>/dev/null || true; done
  REDISCLI_AUTH="$(cat "$KESTRIN_REDIS_DIR/password")" redis-cli -h 127.0.0.1 -p "$KESTRIN_REDIS_PORT" shutdown nosave >/dev/null 2>&1 || true
  for d in /usr/lib/postgresql/*/bin; do
    [ -x "$d/pg_ctl" ] || continue
    if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$d/pg_ctl" -D "$KESTRIN_PG_DIR/data" -m fast stop >/dev/null 2>&1 || true
    else "$d/pg_ctl" -D "$KESTRIN_PG_DIR/data" -m fast stop >/dev/null 2>&1 || true; fi
    break
  done
  log "stopped"
}
trap stop INT TERM EXIT

start() { # name, then the command
  local name="$1"; shift
  "$@" >"$DIR/logs/$name.log" 2>&1 &
  PIDS+=($!)
}

# Three game servers on one PostgreSQL, sharing standings, locks and verified credentials through Redis.
GAME_PORTS=(5081 5082 5083)
MANAGEMENT_PORTS=(5091 5092 5093)
for i in 0 1 2; do
  start "game$((i + 1))" env Kestrin__ListenUrl="http://127.0.0.1:${GAME_PORTS[$i]}" Kestrin__ManagementPort="${MANAGEMENT_PORTS[$i]}" \
    Kestrin__PostgresConnectionString="$PG" \
    Kestrin__RedisConnection="$REDIS" Kestrin__RealtimeTicketSecret="$SECRET" Kestrin__DataFolder="$DIR/game$((i + 1))" \
    dotnet "$SERVER"
done

# One address for all three: haproxy balances round-robin over those whose /healthz (on their management ports) says ok.
# Metrics and health are not on the game ports at all, so no path of the public address reaches them.
cat > "$DIR/haproxy.cfg" <<CFG
global
  maxconn 8000
defaults
  mode http
  timeout connect 2s
  timeout client 30s
  timeout server 30s
frontend game
  bind 127.0.0.1:$HTTP
  default_backend servers
backend servers
  balance roundrobin
  option httpchk GET /healthz
  http-check expect string ok
  server game1 127.0.0.1:${GAME_PORTS[0]} check inter 1s port ${MANAGEMENT_PORTS[0]}
  server game2 127.0.0.1:${GAME_PORTS[1]} check inter 1s port ${MANAGEMENT_PORTS[1]}
  server game3 127.0.0.1:${GAME_PORTS[2]} check inter 1s port ${MANAGEMENT_PORTS[2]}
CFG
start haproxy haproxy -db -f "$DIR/haproxy.cfg"

RT=(--ListenAddress 127.0.0.1 --PublicHost 127.0.0.1 --LoadBalancerHost 127.0.0.1 --LoadBalancerPort "$LB"
    --TicketSecret "$SECRET" --RedisConnection "$REDIS" --DataFolder "$DIR/realtime")
start lb dotnet "$REALTIME" lb "${RT[@]}" --ManagementPort 7300
start chat1 dotnet "$REALTIME" chat "${RT[@]}" --ChatPort 7200 --ManagementPort 7301
start chat2 dotnet "$REALTIME" chat "${RT[@]}" --ChatPort 7201 --ManagementPort 7302
start boss1 dotnet "$REALTIME" boss "${RT[@]}" --BossPort 7100 --ManagementPort 7303
start boss2 dotnet "$REALTIME" boss "${RT[@]}" --BossPort 7101 --ManagementPort 7304

wait_ok() { # url, name, and "digits" when the answer is a number rather than "ok"
  for _ in $(seq 1 300); do
    answer="$(curl -fsS --max-time 1 "$1" 2>/dev/null || true)"
    if [ "${3:-}" = digits ]; then [[ "$answer" =~ ^[0-9]+$ ]] && return 0; else [ "$answer" = ok ] && return 0; fi
    sleep 0.2
  done
  log "$2 did not come up: see $DIR/logs"; return 1
}
for p in "${MANAGEMENT_PORTS[@]}"; do wait_ok "http://127.0.0.1:$p/healthz" "game server managed on $p"; done
wait_ok "http://127.0.0.1:$HTTP/game/getDate" "haproxy on $HTTP" digits
for p in 7300 7301 7302 7303 7304; do wait_ok "http://127.0.0.1:$p/healthz" "realtime server probed on $p"; done

cat <<INFO
Kestrin cluster on loopback (logs in $DIR/logs):
  game servers      http://127.0.0.1:$HTTP/game/   (haproxy over ${GAME_PORTS[*]})
  coupon check      http://127.0.0.1:$HTTP/coupon/
  management        game servers 127.0.0.1:${MANAGEMENT_PORTS[*]}, realtime 127.0.0.1:7300-7304 (/healthz, /metrics; loopback only)
  load balancer     127.0.0.1:$LB
  chat servers      127.0.0.1:7200, 127.0.0.1:7201   (one room through Redis)
  boss servers      127.0.0.1:7100, 127.0.0.1:7101
  PostgreSQL        127.0.0.1:$KESTRIN_PG_PORT, Redis 127.0.0.1:$KESTRIN_REDIS_PORT
Point the game at it:
  KESTRIN_SERVER_ADDRESS=http://127.0.0.1:$HTTP/game/ KESTRIN_COUPON_ADDRESS=http://127.0.0.1:$HTTP/coupon/ \\
  KESTRIN_LOAD_BALANCER=127.0.0.1:$LB dotnet run --project src/Kestrin.Desktop
Ctrl+C stops everything.
INFO
wait -n "${PIDS[@]}" || true
[ -n "$STOPPING" ] || log "a server stopped on its own (see $DIR/logs); stopping the rest"
