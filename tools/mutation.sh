#!/usr/bin/env bash
# Mutation testing, opt-in and not part of CI: plants small faults in the game library one at a time and
# counts those the tests catch. A whole run takes long; name files to mutate a part of it:
#   tools/mutation.sh                                        # the whole game library
#   tools/mutation.sh 'src/PrimalArena/match/*.cs'            # one subsystem
#   MUTATE_TESTS='FullyQualifiedName~Match' tools/mutation.sh 'src/PrimalArena/match/*.cs'   # with its tests only
#   MUTATE_PROJECT=PrimalArena.Desktop.csproj tools/mutation.sh 'src/PrimalArena.Desktop/Renderer/*.cs'
# MUTATE_TESTS is a `dotnet test --filter` expression: with it the score counts only what those tests
# catch, a floor of the whole suite's. The score is printed at the end; the HTML report lands in
# StrykerOutput/ (ignored by git).
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
dotnet tool restore >/dev/null
mkdir -p "$root/StrykerOutput"
config="$root/StrykerOutput/stryker-config.json"
if [ -n "${MUTATE_TESTS:-}" ]; then
    printf '{ "stryker-config": { "test-case-filter": "%s" } }\n' "$MUTATE_TESTS" > "$config"
else
    printf '{ "stryker-config": { } }\n' > "$config"
fi
args=(--config-file "$config" --project "${MUTATE_PROJECT:-PrimalArena.csproj}" --reporter progress --reporter html
      --reporter json --concurrency "${MUTATE_CONCURRENCY:-4}" --output "$root/StrykerOutput")
# Patterns match paths below the mutated project's folder, so a leading "**/" is added to each.
for glob in "$@"; do args+=(--mutate "**/${glob#src/*/}"); done
cd tests/PrimalArena.Tests
dotnet tool run dotnet-stryker "${args[@]}"
