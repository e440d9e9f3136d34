#!/usr/bin/env bash
# Start-up time and peak memory of Synapse.Desktop as shipped (the published, NativeAOT build)
# against a bare Raylib-cs window (bench/BareWindow): the floor is its plain Release build started
# with `dotnet`, and beside it the same window published ahead of time as the game is, which shows
# what the game itself adds. The three are started in turn RUNS times (default 20; one round is one
# start of each, in the same order), each with --measure-startup, which prints the milliseconds from
# process start to the end of the first drawn frame. Each whole process is also timed from outside
# (start to exit) and its peak resident memory read (GNU time). Prints the medians, the ratios of
# the medians, the median of each round's own ratio, and the machine's load before and after.
# Needs a display; without one it runs itself under xvfb-run. SKIP_BUILD=1 uses the builds as they
# are; GAME_ARGS adds options to the game's command line (for example
# GAME_ARGS="--time-url http://127.0.0.1:9/timer/").
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS="${RUNS:-20}"
read -r -a game_args <<<"${GAME_ARGS:-}"

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1400x24 -noreset" "$0" "$@"
fi

published=src/Synapse.Desktop/bin/published
bare_published=bench/BareWindow/bin/published
if [ -z "${SKIP_BUILD:-}" ]; then
  dotnet publish -c Release --nologo -v q src/Synapse.Desktop -o "$published" >/dev/null
  dotnet build -c Release --nologo -v q bench/BareWindow >/dev/null
  dotnet publish -c Release --nologo -v q bench/BareWindow -r linux-x64 -p:PublishAot=true -o "$bare_published" >/dev/null
fi
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
game=("$published/Synapse.Desktop" --measure-startup --data-dir "$data" "${game_args[@]}")
bare=(dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll --measure-startup)
aot=("$bare_published/BareWindow" --measure-startup)

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# One run of a program: its first-frame figure, its time from start to exit and its peak memory,
# each appended to the program's own file.
run() {
  local name=$1; shift
  local t0 t1
  t0=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$data/rss" "$@" 2>/dev/null | tail -n 1 >>"$data/$name.first"
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 )) >>"$data/$name.wall"
  tail -n 1 "$data/rss" >>"$data/$name.rss"
}

# One untimed start of each, so that all find their files in the page cache.
"${bare[@]}" >/dev/null 2>&1; "${aot[@]}" >/dev/null 2>&1; "${game[@]}" >/dev/null 2>&1

load_before=$(uptime)
for _ in $(seq "$RUNS"); do
  run bare "${bare[@]}"
  run aot "${aot[@]}"
  run game "${game[@]}"
done
load_after=$(uptime)

# The median over the rounds of the game's figure divided by the floor's in the same round.
paired() { paste "$data/game.$1" "$data/$2.$1" | awk '{ print $1 / $2 }' | median; }

echo "medians of $RUNS rounds   bare window   bare window   Synapse.Desktop   game / bare      game / NativeAOT bare"
echo "                          (dotnet)      (NativeAOT)   (published)       medians paired   medians paired"
for m in first wall; do
  b=$(median <"$data/bare.$m"); a=$(median <"$data/aot.$m"); g=$(median <"$data/game.$m")
  label=$([ $m = first ] && echo "start to first frame" || echo "start to exit       ")
  awk -v l="$label" -v b="$b" -v a="$a" -v g="$g" -v pb="$(paired $m bare)" -v pa="$(paired $m aot)" \
    'BEGIN { printf "%s  %8.1f ms   %8.1f ms   %11.1f ms      %5.2f   %5.2f    %5.2f   %5.2f\n", l, b, a, g, g / b, pb, g / a, pa }'
done
b=$(median <"$data/bare.rss"); a=$(median <"$data/aot.rss"); g=$(median <"$data/game.rss")
awk -v b="$b" -v a="$a" -v g="$g" \
  'BEGIN { printf "peak memory           %8.1f MiB  %8.1f MiB  %11.1f MiB     %5.2f            %5.2f\n", b / 1024, a / 1024, g / 1024, g / b, g / a }'
echo "load before: $load_before"
echo "load after:  $load_after"
