#!/usr/bin/env bash
# Cold start of the build output against a bare Raylib window (also a build output), both as processes,
# taken in turn (bare, game, bare, game …) so both see the same load. Each game run gets a new data
# folder, as a newcomer's first start. Prints the medians of the first frame as each program prints it,
# the ratio, the machine's load, and the game's timeline (median per mark).
#   tools/cold-start.sh [RUNS]                 (default 10; builds Release first)
#   GAMES="dir1 dir2" tools/cold-start.sh 10    compare other game builds, each in turn with the bare window
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-10}
bare=${BARE:-bench/DuoGates.EmptyWindow/bin/Release/net10.0}/duogates-empty-window
if [ -z "${GAMES:-}" ]; then
  dotnet build src/DuoGates -c Release -nologo -v q >/dev/null
  dotnet build bench/DuoGates.EmptyWindow -c Release -nologo -v q >/dev/null
  GAMES=src/DuoGates/bin/Release/net10.0
fi
read -r -a games <<<"$GAMES"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

first_frame() { sed -n 's/^first frame: \([0-9]*\) ms after process start$/\1/p' "$1"; }
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "load before: $(uptime | sed 's/.*load average: //')"
for run in $(seq "$runs"); do
  "$bare" >"$work/bare-$run.out" 2>/dev/null
  first_frame "$work/bare-$run.out" >>"$work/bare"
  for g in "${!games[@]}"; do
    data=$(mktemp -d "$work/data-XXXX")
    "${games[$g]}/duogates" report-frames --first-frame --data-dir "$data" >"$work/game$g-$run.out" 2>/dev/null
    first_frame "$work/game$g-$run.out" >>"$work/game$g"
  done
done
echo "load after:  $(uptime | sed 's/.*load average: //')"

bare_ms=$(median <"$work/bare")
echo "bare window: median $bare_ms ms ($(sort -n "$work/bare" | head -1)–$(sort -n "$work/bare" | tail -1)), $runs runs"
for g in "${!games[@]}"; do
  game_ms=$(median <"$work/game$g")
  echo "game ${games[$g]}: median $game_ms ms ($(sort -n "$work/game$g" | head -1)–$(sort -n "$work/game$g" | tail -1)): $(awk -v a="$game_ms" -v b="$bare_ms" 'BEGIN { printf "%.2f", a / b }')×"
  # The timeline's lines: "   36.3 ms  +  36.3  main"; median of each mark's time over the runs.
  cat "$work"/game"$g"-*.out | awk '/ ms  \+ / { t = $1; $1 = $2 = $3 = $4 = ""; sub(/^ +/, ""); print $0 "\t" t }' |
    sort -t$'\t' -k1,1 -k2,2n |
    awk -F'\t' '{ v[$1] = v[$1] " " $2 } END { for (k in v) { n = split(substr(v[k], 2), a, " "); m = (n % 2) ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2; printf "%8.1f  %s\n", m, k } }' |
    sort -n
done
