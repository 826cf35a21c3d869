#!/usr/bin/env bash
# The game's resident memory after scripts/play-run.script, and its peak, in a window of the given size.
# Usage: bash bench/game-memory.sh [WIDTHxHEIGHT] [DATA_FOLDER]
#   A fresh data folder measures an empty content cache; run again on the same folder for a full one.
# Needs a Release build (dotnet build -c Release src/Kestrin.Desktop) and xvfb-run without a display.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
size="${1:-1080x1920}"
data="${2:-$(mktemp -d)}"
game="$root/src/Kestrin.Desktop/bin/Release/net10.0/Kestrin.Desktop"
[ -x "$game" ] || { echo "no Release build at $game" >&2; exit 1; }
work="$(mktemp -d)"
# The same run, then a long wait so the figures are read while the game still holds everything.
sed 's/^quit$/wait 36000\nquit/' "$root/scripts/play-run.script" > "$work/play-run-and-wait.script"
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
cd "$work"
run=(); [ -z "${DISPLAY:-}" ] && run=(xvfb-run -a)
"${run[@]}" "$game" --data "$data" --size "$size" --script "$work/play-run-and-wait.script" > game.log 2>&1 &
launcher=$!
pid=""
for _ in $(seq 1 120); do
  sleep 1
  pid="$(pgrep -n -f -- "$game --data $data" || true)"
  [ -n "$pid" ] && break
done
[ -n "$pid" ] || { echo "the game did not start; see $work/game.log" >&2; exit 1; }
for _ in $(seq 1 600); do
  [ -f shots/09-after-upgrade.png ] && break
  kill -0 "$pid" 2>/dev/null || { echo "the game ended early; see $work/game.log" >&2; exit 1; }
  sleep 1
done
sleep 8
echo "window $size, data folder $data"
grep -E 'VmRSS|VmHWM|RssAnon|RssFile|RssShmem' "/proc/$pid/status"
kill "$pid"
wait "$launcher" 2>/dev/null || true
