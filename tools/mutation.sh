#!/usr/bin/env bash
# Mutation testing with Stryker.NET: small changes are made to one source project's code and its tests
# are run against each; a change no test notices ("survived") points at a hole in the tests. Slow (many
# minutes even for a few files), so not part of CI.
#
#   tools/mutation.sh SOURCE_PROJECT TEST_PROJECT [FILE_GLOB ...]
#
#   tools/mutation.sh src/DuoGates.Engine tests/DuoGates.Engine.Tests 'Tweens/*.cs'
#   tools/mutation.sh src/DuoGates.Game tests/DuoGates.Game.Tests 'Level/MapKeeper.cs' 'Flow/GameController*.cs'
#
# Globs are relative to the source project's folder; without one the whole project is mutated. The score
# and the survivors are printed at the end; the full report is under StrykerOutput/ in the test project.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ $# -lt 2 ]; then
  sed -n '5,10p' "$0" >&2
  exit 2
fi
source_dir=${1%/}
test_dir=${2%/}
shift 2
source_project=$(ls "$source_dir"/*.csproj)
test_project=$(ls "$test_dir"/*.csproj)

# The tool's version is pinned in dotnet-tools.json.
dotnet tool restore >/dev/null

mutate=()
for glob in "$@"; do
  mutate+=(--mutate "**/$(basename "$source_dir")/$glob")
done

cd "$test_dir"
dotnet tool run dotnet-stryker \
  --project "$(basename "$source_project")" \
  --test-project "$(basename "$test_project")" \
  --reporter progress --reporter cleartext --reporter html --reporter json \
  --concurrency "${STRYKER_CONCURRENCY:-4}" \
  "${mutate[@]}"
