#!/usr/bin/env bash
# Start-up timing of the built game under a virtual screen: launch to the first frame drawn and launch
# to the meadow showing, read from the milestones the game logs, over several runs (five by default),
# each on a fresh data folder (a first run) unless --returning is given (the first run's folder is kept
# and reused, so the later runs are a returning player's). Prints each run, then the median and the
# spread (lowest to highest) of both. Build first: dotnet build -c Debug.
#   bench/startup.sh [--runs N] [--returning] [--config Debug|Release]
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5
returning=0
config=Debug
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --returning) returning=1; shift ;;
    --config) config="$2"; shift 2 ;;
    *) echo "unknown option: $1" >&2; exit 64 ;;
  esac
done
case "$runs" in ''|*[!0-9]*) echo "--runs needs a whole number" >&2; exit 64 ;; esac
[ "$runs" -ge 1 ] || { echo "--runs needs at least 1" >&2; exit 64; }

game="src/Game.Desktop/bin/$config/net10.0/DuckColony.dll"
test -f "$game" || { echo "no built game at $game: build first" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

first=()
meadow=()
for i in $(seq 1 "$runs"); do
  data="$work/data-$i"
  if [ "$returning" = 1 ]; then data="$work/data"; fi
  log="$work/run-$i.log"
  # 150 frames at 30 per second: long enough for the meadow to show on a slow start.
  timeout 120 xvfb-run -a -s "-screen 0 1080x1920x24" \
    dotnet "$game" --frames 150 --data-dir "$data" > "$log" 2>&1 || true
  f="$(sed -n 's/.*The first frame was drawn after \([0-9.]*\) s.*/\1/p' "$log" | head -n 1)"
  m="$(sed -n 's/.*The meadow shows after \([0-9.]*\) s.*/\1/p' "$log" | head -n 1)"
  [ -n "$f" ] || f="-"
  [ -n "$m" ] || m="-"
  echo "run $i: first frame $f s, meadow $m s"
  [ "$f" = "-" ] || first+=("$f")
  [ "$m" = "-" ] || meadow+=("$m")
done

summary() {
  local name="$1"; shift
  if [ $# -eq 0 ]; then echo "$name: no run reached it"; return; fi
  printf '%s\n' "$@" | sort -n | awk -v name="$name" '
    { v[NR] = $1 }
    END {
      median = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
      printf "%s: median %.2f s, spread %.2f-%.2f s over %d runs\n", name, median, v[1], v[NR], NR
    }'
}
summary "launch to first frame" "${first[@]+"${first[@]}"}"
summary "launch to meadow" "${meadow[@]+"${meadow[@]}"}"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
