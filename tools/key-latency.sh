#!/usr/bin/env bash
# Key to pixels on the start screen: opens the game (Release build output, a new data folder each time)
# under Xvfb, gives its window the keyboard, and lets bench/DuoGates.KeyProbe press Tab through XTest 20
# times, reading the window's pixels until they change. Several builds are taken in turn (a, b, a, b …)
# so each sees the same load. Prints every press, each run's median, then the median and range of the
# runs' medians per build, and the machine's load.
#   tools/key-latency.sh [ROUNDS] [PRESSES]      (default 3 rounds of 20 presses; builds Release first)
#   GAMES="dir1 dir2" tools/key-latency.sh 3      compare other game builds
#   IN=play tools/key-latency.sh 3 10             in play instead: a click starts a level, then Escape
#       pauses and resumes it; the pixels that do not move by themselves are the HUD's, which the pause
#       panel's backdrop covers. Odd presses pause (a frame of play), even ones resume (a paused frame,
#       paced at 60 Hz like the start screen). Nobody steers, so the level is lost within seconds of
#       play: keep to 10 presses or so (a run whose level ended shows "no change" for the last ones).
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
rounds=${1:-3}
presses=${2:-20}
probe=bench/DuoGates.KeyProbe/bin/Release/net10.0/duogates-key-probe
dotnet build bench/DuoGates.KeyProbe -c Release -nologo -v q >/dev/null
if [ -z "${GAMES:-}" ]; then
  dotnet build src/DuoGates -c Release -nologo -v q >/dev/null
  GAMES=src/DuoGates/bin/Release/net10.0
fi
read -r -a games <<<"$GAMES"
work=$(mktemp -d)
game_pid=
cleanup() { [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

summary() { sort -n | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "median %.1f ms (%.1f–%.1f)", m, v[1], v[NR] }'; }

echo "load before: $(uptime | sed 's/.*load average: //')"
for round in $(seq "$rounds"); do
  for g in "${!games[@]}"; do
    "${games[$g]}/duogates" play --size 540x960 --data-dir "$(mktemp -d "$work/data-XXXX")" >"$work/game.out" 2>&1 &
    game_pid=$!
    window=$(xdotool search --sync --onlyvisible --name "^DuoGates " | head -1)
    xdotool windowfocus --sync "$window"
    # The start screen settles (first frames, the scene's first tweens) before the first press.
    sleep 2
    key=Tab
    if [ "${IN:-start}" = play ]; then
      xdotool mousemove --window "$window" 270 600 click 1
      sleep 1.5
      key=Escape
    fi
    out="$work/probe$g-$round.out"
    "$probe" "$window" "$presses" "$key" >"$out" || true
    kill "$game_pid" 2>/dev/null || true
    wait "$game_pid" 2>/dev/null || true
    game_pid=
    echo "round $round, ${games[$g]}: $(tail -1 "$out"); $(grep "^a read" "$out" || true)"
    sed -n 's/^key to pixels: median \([0-9.]*\) ms.*/\1/p' "$out" >>"$work/medians$g"
    sed -n 's/^press [0-9]*: \([0-9.]*\) ms$/\1/p' "$out" >>"$work/presses$g"
    sed -n 's/^press [0-9]*[13579]: \([0-9.]*\) ms$/\1/p' "$out" >>"$work/odd$g"
  done
done
echo "load after:  $(uptime | sed 's/.*load average: //')"
for g in "${!games[@]}"; do
  echo "${games[$g]}: runs' medians $(summary <"$work/medians$g"), all presses $(summary <"$work/presses$g")"
  if [ "${IN:-start}" = play ]; then
    echo "${games[$g]}: the pausing presses (from a frame of play) $(summary <"$work/odd$g")"
  fi
done
