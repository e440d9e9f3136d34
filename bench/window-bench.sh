# Shared by the window benchmarks (frames.sh, idle.sh), sourced after their settings: a display tall
# enough for a 1080 x 1920 window, the Release builds of the game and the floor, and a work folder.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x2000x24 -noreset" "$0" "$@"
fi

if [ -z "${SKIP_BUILD:-}" ]; then
  dotnet build -c Release --nologo -v q src/Synapse.Desktop >/dev/null
  dotnet build -c Release --nologo -v q bench/BareWindow >/dev/null
fi
game=src/Synapse.Desktop/bin/Release/net10.0/Synapse.Desktop.dll
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
