#!/usr/bin/env bash
# Frames of every screen in windows of the sizes players use, beside the floor (bench/BareWindow
# --floor: a bare window showing a 1080 x 1920 canvas texture every frame), measured in the same
# run and alternating: floor, screen, floor, screen, ... Each screen is reached by script, as a
# player reaches it (the game's --script), and timed with --frame-stats from just before its start
# button is tapped: the start menu going, the 3-2-1 countdown, the board coming in and a few seconds
# of play. Frames step a 60th of a second each and come as fast as the renderer allows (--frames);
# a frame that changed nothing shows nothing and is not counted in the median and 99th percentile.
#
# Prints, per size and screen, the medians over RUNS runs (default 3) of: the frame median and
# p99, the ratio of the frame median to the floor's run just before it, and peak resident memory
# (VmHWM) against the floor's at the same size. The machine's load (uptime) is printed with each
# size. Needs a display 2000 high; without one it runs itself under xvfb-run.
# SIZES (default "540x960 1080x1920"), SCREENS and RUNS narrow it; SKIP_BUILD=1 uses the builds as they are.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS="${RUNS:-3}"
SIZES="${SIZES:-540x960 1080x1920}"
SCREENS="${SCREENS:-MainMenu Kakurasu Skyscrapers NumbersTab Network Neighbours Ships PatternSearch Warehouse ChainOfSymbols RotatingMatrix}"

# shellcheck source=window-bench.sh
. bench/window-bench.sh

# What a player does on each screen; timing starts at 4 s, past the loading screen.
script_for() {
  case "$1" in
    MainMenu) echo "wait:4;tap:NextTutorialButton;wait:0.6;tap:NextTutorialButton;wait:0.6;tap:SkipTutorialButton;wait:0.6;tap:TabPlayer;wait:0.6;tap:TabShop;wait:0.6;tap:TabGames;wait:2" ;;
    *) echo "wait:4;tap:LevelButton0;wait:8" ;;
  esac
}

# "key value key value ..." lines: the value after a key.
field() { awk -v k="$2" '{ for (i = 1; i < NF; i++) if ($i == k) { print $(i + 1); exit } }' <<<"$1"; }
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print 0; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

for size in $SIZES; do
  echo "== window $size, load: $(uptime | sed 's/.*load average: //')"
  printf '%-15s %9s %9s %7s %9s %9s %7s %7s\n' screen median p99 ratio peak floor/pk ratio shown
  : >"$work/floor.med"; : >"$work/floor.peak"
  for screen in $SCREENS; do
    : >"$work/med"; : >"$work/p99"; : >"$work/ratio"; : >"$work/peak"; : >"$work/pratio"; : >"$work/shown"
    script=$(script_for "$screen")
    # The script's game time, a 60th of a second a frame, and a few frames after it.
    seconds=$(awk -F'wait:' '{ s = 0; for (i = 2; i <= NF; i++) s += $i + 0; print s }' <<<"$script")
    frames=$(awk -v s="$seconds" 'BEGIN { print int(s * 60) + 10 }')
    args=(--window-size "$size" --seed 7 --script "$script" --frames "$frames" --frame-stats 4)
    [ "$screen" = MainMenu ] || args+=(--screen "$screen")
    for _ in $(seq "$RUNS"); do
      floor=$(dotnet "$bare" --floor --window-size "$size" --frames 600 | tail -n 1)
      rm -rf "$work/data"; mkdir -p "$work/data"
      out=$(dotnet "$game" "${args[@]}" --data-dir "$work/data" 2>/dev/null | tail -n 1)
      fm=$(field "$floor" median); fp=$(field "$floor" peak)
      gm=$(field "$out" median); gp=$(field "$out" peak)
      echo "$fm" >>"$work/floor.med"; echo "$fp" >>"$work/floor.peak"
      echo "$gm" >>"$work/med"; field "$out" p99 >>"$work/p99"; echo "$gp" >>"$work/peak"
      field "$out" shown >>"$work/shown"
      awk -v g="$gm" -v f="$fm" 'BEGIN { print g / f }' >>"$work/ratio"
      awk -v g="$gp" -v f="$fp" 'BEGIN { print g / f }' >>"$work/pratio"
    done
    printf '%-15s %6.2f ms %6.2f ms %6.2fx %5.0f MiB %5.0f MiB %6.2fx %7s\n' "$screen" \
      "$(median <"$work/med")" "$(median <"$work/p99")" "$(median <"$work/ratio")" \
      "$(median <"$work/peak")" "$(tail -n "$RUNS" "$work/floor.peak" | median)" "$(median <"$work/pratio")" "$(median <"$work/shown")"
  done
  echo "floor at $size: median $(median <"$work/floor.med") ms over all runs; load now: $(uptime | sed 's/.*load average: //')"
done
