#!/usr/bin/env bash
# Starts a throwaway Redis server for the multi-process tests, bound to 127.0.0.1 only, without persistence
# (the game servers keep only derived state there and rebuild it from the store).
# Installs Debian's redis-server when it is missing and prints the StackExchange.Redis configuration string.
#
#   eval "$(bash scripts/start-redis.sh)"     # sets KESTRIN_TEST_REDIS in this shell
#
# Settings (environment): KESTRIN_REDIS_PORT (default 56379), KESTRIN_REDIS_DIR (default /tmp/kestrin-redis),
# KESTRIN_REDIS_PASSWORD (default: a random one generated on first start and kept in the folder).
set -euo pipefail

PORT="${KESTRIN_REDIS_PORT:-56379}"
DIR="${KESTRIN_REDIS_DIR:-/tmp/kestrin-redis}"

log() { echo "$@" >&2; }

if ! command -v redis-server >/dev/null || ! command -v redis-cli >/dev/null; then
  log "installing redis-server from Debian's packages"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update >&2
  apt-get install -y redis-server >&2
fi

mkdir -p "$DIR"
chmod 700 "$DIR"

PWFILE="$DIR/password"
if [ -n "${KESTRIN_REDIS_PASSWORD:-}" ]; then
  PASSWORD="$KESTRIN_REDIS_PASSWORD"
elif [ -f "$PWFILE" ]; then
  PASSWORD="$(cat "$PWFILE")"
else
  PASSWORD="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
  (umask 077; echo "$PASSWORD" > "$PWFILE")
fi

# The password goes in a file of our own, not on a command line that every process can read.
(umask 077; cat > "$DIR/redis.conf" <<CONF
bind 127.0.0.1
port $PORT
protected-mode yes
requirepass $PASSWORD
save ""
appendonly no
daemonize yes
dir $DIR
pidfile $DIR/redis.pid
logfile $DIR/redis.log
maxclients 4000
CONF
)

cli() { REDISCLI_AUTH="$PASSWORD" redis-cli -h 127.0.0.1 -p "$PORT" "$@"; }

if [ "$(cli ping 2>/dev/null || true)" != PONG ]; then
  log "starting Redis on 127.0.0.1:$PORT"
  redis-server "$DIR/redis.conf" >&2
  for _ in $(seq 1 100); do
    [ "$(cli ping 2>/dev/null || true)" = PONG ] && break
    sleep 0.1
  done
  [ "$(cli ping 2>/dev/null || true)" = PONG ] || { log "Redis did not start (see $DIR/redis.log)"; exit 1; }
fi

CS="127.0.0.1:$PORT,password=$PASSWORD"
(umask 077; echo "$CS" > "$DIR/connection-string")
log "Redis ready; configuration string kept in $DIR/connection-string"
echo "export KESTRIN_TEST_REDIS='$CS'"
