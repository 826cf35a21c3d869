#!/usr/bin/env bash
# Runs the "sh" blocks of an operators' README in order, on loopback, inside one folder:
#   operators-walkthrough.sh README.md ROOT ARCHIVE_FOLDER
# The machine-wide parts a test cannot own are stood in for, and nothing else:
# - /opt, /etc/kestrin, /etc/redis, /etc/haproxy, /etc/systemd/system and /var/lib/kestrin live under ROOT;
# - every port the README names is moved to a free one (PORT_<n> in the environment), and every listener to loopback;
# - sudo, useradd, chgrp and "install -o/-g" run as the test's user; apt-get checks the programs are there;
# - systemctl starts and stops the units' ExecStart (their WorkingDirectory, Environment= and EnvironmentFile=),
#   and PostgreSQL, Redis and haproxy of ROOT's own; psql speaks to ROOT's PostgreSQL as its superuser;
# - curl reaches play.example.org at 127.0.0.1 and trusts the README's self-signed certificate.
set -euo pipefail
readme="$1"; ROOT="$2"; archives="$3"
mkdir -p "$ROOT/logs" "$ROOT/pids" "$ROOT/etc/redis" "$ROOT/etc/systemd/system" "$ROOT/redis"

# The README's text with its paths and ports moved: the same substitution for its commands and the units.
moved() {
  local s; s="$(cat)"
  s="${s//\/opt\/kestrin-server/$ROOT/opt/kestrin-server}"
  s="${s//\/etc\/kestrin/$ROOT/etc/kestrin}"
  s="${s//\/etc\/redis/$ROOT/etc/redis}"
  s="${s//\/etc\/haproxy/$ROOT/etc/haproxy}"
  s="${s//\/etc\/systemd\/system/$ROOT/etc/systemd/system}"
  s="${s//\/var\/lib\/kestrin/$ROOT/var/lib/kestrin}"
  for p in 443 5081 5082 5091 5092 5432 6379 7000 7300 7301 7302; do
    local v="PORT_$p"
    s="$(printf '%s' "$s" | sed -E "s/(^|[^0-9])$p([^0-9]|\$)/\\1${!v}\\2/g")"
  done
  # Loopback only: the proxy's public listener too.
  s="${s//bind :/bind 127.0.0.1:}"
  printf '%s\n' "$s"
}

# The Redis and PostgreSQL of this machine, as Debian installs them.
cat >"$ROOT/etc/redis/redis.conf" <<CONF
port $PORT_6379
daemonize no
dir $ROOT/redis
CONF

sudo() {
  while [ $# -gt 0 ]; do
    case "$1" in
      -u) shift 2 ;;
      -*) shift ;;
      *) break ;;
    esac
  done
  # The programs read their environment file from /etc/kestrin, which lives under ROOT here.
  case "$1" in
    */game-server/Kestrin.Server) KESTRIN_ENV_FILE="$ROOT/etc/kestrin/game-server.env" "$@" ;;
    */realtime/Kestrin.Realtime) KESTRIN_ENV_FILE="$ROOT/etc/kestrin/realtime.env" "$@" ;;
    *) "$@" ;;
  esac
}
export -f sudo 2>/dev/null || true
apt-get() { shift; for p in "$@"; do case "$p" in -*) ;; postgresql) command -v initdb >/dev/null || ls /usr/lib/postgresql/*/bin/initdb >/dev/null ;; redis-server) command -v redis-server >/dev/null ;; *) command -v "$p" >/dev/null ;; esac; done; }
useradd() { :; }
chgrp() { :; }
install() {
  local a=()
  while [ $# -gt 0 ]; do case "$1" in -o|-g) shift 2 ;; *) a+=("$1"); shift ;; esac; done
  command install "${a[@]}"
}
curl() {
  local a=()
  for x in "$@"; do a+=("${x//https:\/\/play.example.org\//https://play.example.org:$PORT_443/}"); done
  command curl --cacert "$ROOT/etc/haproxy/certs/play.crt" --resolve "play.example.org:$PORT_443:127.0.0.1" "${a[@]}"
}

start_unit() { # name
  local unit="$1" file inst="" wd="" exec="" envs=() line key val
  if [[ "$unit" == *@* ]]; then inst="${unit#*@}"; file="$ROOT/etc/systemd/system/${unit%@*}@.service"
  else file="$ROOT/etc/systemd/system/$unit.service"; fi
  while IFS= read -r line; do
    line="${line//%i/$inst}"
    case "$line" in
      WorkingDirectory=*) wd="${line#*=}" ;;
      ExecStart=*) exec="${line#*=}" ;;
      Environment=*) envs+=("${line#*=}") ;;
      EnvironmentFile=*)
        val="${line#*=}"; val="${val#-}"
        [ -f "$val" ] || { echo "$unit: $val is missing" >&2; return 1; }
        while IFS= read -r key; do case "$key" in ''|'#'*) ;; *) envs+=("$key") ;; esac; done <"$val" ;;
      StateDirectory=*) mkdir -p "$ROOT/var/lib/${line#*=}" ;;
    esac
  done < <(moved <"$file")
  case "$exec" in
    */game-server/*) envs+=("KESTRIN_ENV_FILE=$ROOT/etc/kestrin/game-server.env") ;;
    # The boss and chat ports come from the shipped appsettings.json; a shared test machine needs free ones.
    */realtime/*) envs+=("KESTRIN_ENV_FILE=$ROOT/etc/kestrin/realtime.env" "KESTRIN_REALTIME_BossPort=$PORT_7100" "KESTRIN_REALTIME_ChatPort=$PORT_7200" "KESTRIN_REALTIME_ListenAddress=127.0.0.1") ;;
  esac
  # shellcheck disable=SC2086
  (cd "$wd" && exec env "${envs[@]}" $exec) >"$ROOT/logs/$unit.log" 2>&1 &
  echo $! >"$ROOT/pids/$unit"
}

stop_unit() {
  local f="$ROOT/pids/$1"
  [ -f "$f" ] || return 0
  kill "$(cat "$f")" 2>/dev/null || true
  for _ in $(seq 1 100); do kill -0 "$(cat "$f")" 2>/dev/null || break; sleep 0.1; done
  rm -f "$f"
}

systemctl() {
  local verb="$1"; shift
  case "$verb" in
    daemon-reload) ;;
    enable|restart|start)
      for u in "$@"; do
        case "$u" in
          --now) ;;
          redis-server) stop_unit redis-server; (exec redis-server "$ROOT/etc/redis/redis.conf") >"$ROOT/logs/redis.log" 2>&1 & echo $! >"$ROOT/pids/redis-server"
            for _ in $(seq 1 100); do redis-cli -p "$PORT_6379" ping >/dev/null 2>&1 && break; sleep 0.1; done ;;
          haproxy) stop_unit haproxy; (exec haproxy -db -f "$ROOT/etc/haproxy/haproxy.cfg") >"$ROOT/logs/haproxy.log" 2>&1 & echo $! >"$ROOT/pids/haproxy" ;;
          *) [ "$verb" = enable ] && [[ " $* " != *" --now "* ]] || { stop_unit "$u"; start_unit "$u"; } ;;
        esac
      done ;;
    stop) for u in "$@"; do stop_unit "$u"; done ;;
    *) echo "systemctl $verb: not stood in for" >&2; return 1 ;;
  esac
}

cd "$archives"
# The README's sh blocks, in order, as one script.
script="$(awk '/^```sh$/{on=1; next} /^```$/{on=0} on' "$readme" | moved)"
set +u
eval "$script"
