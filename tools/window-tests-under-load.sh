#!/usr/bin/env bash
# Runs the window tests N times in a row (default 10) while one busy loop per core keeps the machine
# loaded, and stops at the first red run. The busy loops are stopped however the script ends.
#   tools/window-tests-under-load.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}

busy=()
stop_busy() {
  for pid in "${busy[@]}"; do kill "$pid" 2>/dev/null || true; done
}
trap stop_busy EXIT

dotnet build tests/DuoGates.Window.Tests >/dev/null
for _ in $(seq "$(nproc)"); do
  (while :; do :; done) &
  busy+=($!)
done
echo "${#busy[@]} busy loops running"

for run in $(seq "$runs"); do
  start=$(date +%s)
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/DuoGates.Window.Tests --no-build >"/tmp/window-tests-run-$run.log" 2>&1; then
    echo "run $run failed after $(( $(date +%s) - start )) s; log: /tmp/window-tests-run-$run.log"
    grep -E "^\s+Failed " "/tmp/window-tests-run-$run.log" || true
    exit 1
  fi
  echo "run $run passed in $(( $(date +%s) - start )) s: $(grep -oE 'Passed: +[0-9]+, Skipped: +[0-9]+' "/tmp/window-tests-run-$run.log")"
done
echo "$runs runs in a row passed under load"
