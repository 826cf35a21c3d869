#!/usr/bin/env bash
# Starts a throwaway PostgreSQL server for the game server's tests, bound to 127.0.0.1 only.
# Installs Debian's postgresql when it is missing, runs its own cluster under a temporary folder,
# creates a test role and database, and prints the connection string.
#
#   eval "$(bash scripts/start-postgres.sh)"     # sets KESTRIN_TEST_POSTGRES in this shell
#
# Settings (environment): KESTRIN_PG_PORT (default 55432), KESTRIN_PG_DIR (default /tmp/kestrin-pg),
# KESTRIN_PG_PASSWORD (default: a random one generated on first start and kept in the folder).
set -euo pipefail

PORT="${KESTRIN_PG_PORT:-55432}"
DIR="${KESTRIN_PG_DIR:-/tmp/kestrin-pg}"
DB=kestrin_test
ROLE=kestrin_test

log() { echo "$@" >&2; }

find_bin() {
  local d
  for d in /usr/lib/postgresql/*/bin; do
    if [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ]; then echo "$d"; return 0; fi
  done
  return 1
}

BIN="$(find_bin || true)"
if [ -z "$BIN" ]; then
  log "installing postgresql from Debian's packages"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update >&2
  apt-get install -y postgresql >&2
  BIN="$(find_bin)"
fi

# The server refuses to run as root: run it as the postgres account the package creates.
RUNAS=()
if [ "$(id -u)" = 0 ]; then
  id postgres >/dev/null 2>&1 || useradd --system --home-dir "$DIR" --shell /bin/bash postgres
  RUNAS=(runuser -u postgres --)
fi

mkdir -p "$DIR"
chown -R "$( [ "$(id -u)" = 0 ] && echo postgres || id -un )" "$DIR"
chmod 700 "$DIR"

PWFILE="$DIR/role-password"
if [ -n "${KESTRIN_PG_PASSWORD:-}" ]; then
  PASSWORD="$KESTRIN_PG_PASSWORD"
elif [ -f "$PWFILE" ]; then
  PASSWORD="$(cat "$PWFILE")"
else
  PASSWORD="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
  (umask 077; echo "$PASSWORD" > "$PWFILE")
fi

if [ ! -f "$DIR/data/PG_VERSION" ]; then
  log "creating cluster in $DIR/data"
  "${RUNAS[@]}" "$BIN/initdb" -D "$DIR/data" -U postgres --auth-local=trust --auth-host=scram-sha-256 -E UTF8 >&2
fi

if ! "${RUNAS[@]}" "$BIN/pg_ctl" -D "$DIR/data" status >/dev/null 2>&1; then
  log "starting server on 127.0.0.1:$PORT"
  "${RUNAS[@]}" "$BIN/pg_ctl" -D "$DIR/data" -l "$DIR/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $PORT -k $DIR -c max_connections=200 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" start >&2
fi

PSQL=("${RUNAS[@]}" "$BIN/psql" -h "$DIR" -p "$PORT" -U postgres -v ON_ERROR_STOP=1 -qAt)
if [ "$("${PSQL[@]}" -c "SELECT 1 FROM pg_roles WHERE rolname='$ROLE'")" != 1 ]; then
  "${PSQL[@]}" -c "CREATE ROLE $ROLE LOGIN PASSWORD '$PASSWORD'" >&2
else
  "${PSQL[@]}" -c "ALTER ROLE $ROLE PASSWORD '$PASSWORD'" >&2
fi
if [ "$("${PSQL[@]}" -c "SELECT 1 FROM pg_database WHERE datname='$DB'")" != 1 ]; then
  "${PSQL[@]}" -c "CREATE DATABASE $DB OWNER $ROLE" >&2
fi

CS="Host=127.0.0.1;Port=$PORT;Database=$DB;Username=$ROLE;Password=$PASSWORD"
(umask 077; echo "$CS" > "$DIR/connection-string")
log "PostgreSQL ready; connection string kept in $DIR/connection-string"
echo "export KESTRIN_TEST_POSTGRES='$CS'"
