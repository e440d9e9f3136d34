#!/usr/bin/env bash
# Start-up time and peak memory of Synapse.Desktop against a bare Raylib-cs window (bench/BareWindow):
# each is started RUNS times (default 10), alternating, with --measure-startup, which prints the
# milliseconds from process start to the end of the first drawn frame. Also times each whole
# process from outside and reads its peak resident memory (GNU time). Prints the medians and the ratios. Needs a display; without one it
# runs itself under xvfb-run. SKIP_BUILD=1 uses the Release builds as they are; GAME_ARGS adds
# options to the game's command line (for example GAME_ARGS="--time-url http://127.0.0.1:9/timer/").
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS="${RUNS:-10}"
read -r -a game_args <<<"${GAME_ARGS:-}"

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1400x24 -noreset" "$0" "$@"
fi

if [ -z "${SKIP_BUILD:-}" ]; then
  dotnet build -c Release --nologo -v q src/Synapse.Desktop >/dev/null
  dotnet build -c Release --nologo -v q bench/BareWindow >/dev/null
fi
game=src/Synapse.Desktop/bin/Release/net10.0/Synapse.Desktop.dll
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# One untimed start of each, so that both find the files in the page cache.
dotnet "$bare" --measure-startup >/dev/null 2>&1
dotnet "$game" --measure-startup --data-dir "$data" "${game_args[@]}" >/dev/null 2>&1

: >"$data/game.first" ; : >"$data/bare.first" ; : >"$data/game.wall" ; : >"$data/bare.wall"
: >"$data/game.rss" ; : >"$data/bare.rss"
for _ in $(seq "$RUNS"); do
  t0=$(date +%s%N); /usr/bin/time -f "%M" -o "$data/rss" dotnet "$bare" --measure-startup 2>/dev/null | tail -n 1 >>"$data/bare.first"; t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 )) >>"$data/bare.wall"; tail -n 1 "$data/rss" >>"$data/bare.rss"
  t0=$(date +%s%N); /usr/bin/time -f "%M" -o "$data/rss" dotnet "$game" --measure-startup --data-dir "$data" "${game_args[@]}" 2>/dev/null | tail -n 1 >>"$data/game.first"; t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 )) >>"$data/game.wall"; tail -n 1 "$data/rss" >>"$data/game.rss"
done

bf=$(median <"$data/bare.first"); gf=$(median <"$data/game.first")
bw=$(median <"$data/bare.wall"); gw=$(median <"$data/game.wall")
echo "median of $RUNS runs      bare window   Synapse.Desktop   ratio"
awk -v b="$bf" -v g="$gf" 'BEGIN { printf "start to first frame  %8s ms   %12s ms   %5.2f\n", b, g, g / b }'
awk -v b="$bw" -v g="$gw" 'BEGIN { printf "whole process         %8s ms   %12s ms   %5.2f\n", b, g, g / b }'
br=$(median <"$data/bare.rss"); gr=$(median <"$data/game.rss")
awk -v b="$br" -v g="$gr" 'BEGIN { printf "peak memory           %8.1f MiB  %11.1f MiB  %5.2f\n", b / 1024, g / 1024, g / b }'
