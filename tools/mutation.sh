#!/usr/bin/env bash
# Mutation testing, opt-in and not part of CI: plants small faults in the game library one at a time and
# counts those the tests catch. A whole run takes long; name files to mutate a part of it:
#   tools/mutation.sh                                        # the whole game library
#   tools/mutation.sh 'src/PrimalArena/match/**/*.cs'         # one subsystem
#   MUTATE_PROJECT=PrimalArena.Desktop.csproj tools/mutation.sh 'src/PrimalArena.Desktop/Renderer/*.cs'
# The score is printed at the end; the HTML report lands in StrykerOutput/ (ignored by git).
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
dotnet tool restore >/dev/null
args=(--project "${MUTATE_PROJECT:-PrimalArena.csproj}" --reporter progress --reporter html --reporter json
      --concurrency "${MUTATE_CONCURRENCY:-4}" --output "$root/StrykerOutput")
for glob in "$@"; do args+=(--mutate "$root/$glob"); done
cd tests/PrimalArena.Tests
dotnet tool run dotnet-stryker "${args[@]}"
