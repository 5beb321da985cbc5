#!/usr/bin/env bash
# report-frames of one or more game builds taken in turn (a, b, a, b …) so each round sees the same
# load; prints each round's ratio lines with the load average, then the median and range per build.
#   tools/frame-rounds.sh [ROUNDS] [SIZE]      (default 3 rounds at 540x960; builds Release first)
#   GAMES="dir1 dir2" tools/frame-rounds.sh 5 1920x1080    compare other game builds
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1200x24" "$0" "$@"
fi
rounds=${1:-3}
size=${2:-540x960}
if [ -z "${GAMES:-}" ]; then
  dotnet build src/DuoGates -c Release -nologo -v q >/dev/null
  GAMES=src/DuoGates/bin/Release/net10.0
fi
read -r -a games <<<"$GAMES"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

summary() { sort -n | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "median %.1f (%.1f–%.1f)", m, v[1], v[NR] }'; }

for round in $(seq "$rounds"); do
  for g in "${!games[@]}"; do
    load=$(sed 's/ .*//' /proc/loadavg)
    out="$work/game$g-$round.out"
    "${games[$g]}/duogates" report-frames --size "$size" --data-dir "$(mktemp -d "$work/data-XXXX")" >"$out" 2>/dev/null
    echo "round $round, ${games[$g]}, load $load: $(grep -h '^game/' "$out" | tr '\n' ' ')"
    sed -n 's/^game\/empty: \([0-9.]*\) %  game\/floor: \([0-9.]*\) %.*/\1 \2/p' "$out" >>"$work/ratios$g"
    sed -n 's/^game\/unlit floor: \([0-9.]*\) %$/\1/p' "$out" >>"$work/unlit$g"
  done
done

for g in "${!games[@]}"; do
  echo "${games[$g]} at $size, $rounds rounds: game/empty $(cut -d' ' -f1 "$work/ratios$g" | summary) %, game/floor $(cut -d' ' -f2 "$work/ratios$g" | summary) %$( [ -s "$work/unlit$g" ] && echo ", game/unlit floor $(summary <"$work/unlit$g") %")"
done
