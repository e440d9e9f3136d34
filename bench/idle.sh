#!/usr/bin/env bash
# What an idle screen costs, beside the floor: the game played as a player plays it (real time, 60
# frames a second at most) is brought by script to a screen at rest, and from then on its process
# CPU time over IDLE_SECONDS (default 60) is read from /proc/PID/stat, while the floor (bench/BareWindow
# --floor at 60 frames a second, a 1080 x 1920 canvas texture shown every frame) runs beside it on
# the same display over the same seconds. Screens: the main menu at rest, and a Kakurasu board
# waiting for a move with its clock running. The game then prints its own frame statistics
# over those seconds (--frame-stats from the script's end: frames run, frames shown, bytes allocated
# per frame) when it is asked to end.
# Prints the load (uptime) with each figure. Needs a display 2000 high; without one it runs itself
# under xvfb-run. SIZES (default "540x960"), RUNS (default 1) and IDLE_SECONDS narrow it; SKIP_BUILD=1
# uses the builds as they are.
set -euo pipefail
cd "$(dirname "$0")/.."
SECONDS_IDLE="${IDLE_SECONDS:-60}"
SIZES="${SIZES:-540x960}"
RUNS="${RUNS:-1}"

# shellcheck source=window-bench.sh
. bench/window-bench.sh
ticks=$(getconf CLK_TCK)

cpu() { awk -v t="$ticks" '{ printf "%.2f", ($14 + $15) / t }' "/proc/$1/stat"; }

# name, script, the game time the counting starts at (past the script), the seconds the script
# takes in the window, then any options.
cases=(
  "menu|wait:4|5|6|"
  "board|wait:4;tap:LevelButton0;wait:5|10|14|--screen Kakurasu"
)

for size in $SIZES; do
  for _ in $(seq "$RUNS"); do
    for c in "${cases[@]}"; do
      IFS='|' read -r name script from settle extra <<<"$c"
      rm -rf "$work/data"; mkdir -p "$work/data"
      # shellcheck disable=SC2086
      dotnet "$game" --window-size "$size" --data-dir "$work/data" --seed 7 --script "$script" --frame-stats "$from" $extra \
        >"$work/game.out" 2>/dev/null &
      gpid=$!
      dotnet "$bare" --floor --fps 60 --window-size "$size" --seconds $((settle + SECONDS_IDLE + 5)) >"$work/floor.out" 2>/dev/null &
      fpid=$!
      sleep "$settle"
      g0=$(cpu "$gpid"); f0=$(cpu "$fpid")
      sleep "$SECONDS_IDLE"
      g1=$(cpu "$gpid"); f1=$(cpu "$fpid")
      load=$(uptime | sed 's/.*load average: //')
      kill -TERM "$gpid"; wait "$gpid" || true
      kill -TERM "$fpid" 2>/dev/null || true; wait "$fpid" 2>/dev/null || true
      awk -v n="$name" -v s="$size" -v g0="$g0" -v g1="$g1" -v f0="$f0" -v f1="$f1" -v secs="$SECONDS_IDLE" -v load="$load" \
        'BEGIN { g = g1 - g0; f = f1 - f0; printf "%-6s %-9s game %6.2f s CPU, floor %6.2f s CPU over %d s: %5.1f %% of the floor (load %s)\n", n, s, g, f, secs, (f > 0 ? 100 * g / f : 0), load }'
      echo "         the game's own count, from its script's end: $(tail -n 1 "$work/game.out")"
    done
  done
done
