#!/usr/bin/env bash
# Runs the scene-file mutation test at length: broken copies of every scene of the game's and the sandbox's
# build lists, each refused with one line or loaded and run a few hundred headless frames. CI runs a short fixed
# set; this runs as many as asked, from any seed, so a long run can look further.
#
#   tools/fuzz-scenes.sh                 1000 mutants of each scene, seed 1
#   tools/fuzz-scenes.sh 5000 42         5000 of each, seed 42
#
# A mutant that crashes, hangs or names a file outside Assets fails the run; it is kept in
# $TMPDIR/heist-failing-mutants for whoever mends it.
set -euo pipefail
cd "$(dirname "$0")/.."
export HEIST_MUTANTS="${1:-1000}"
export HEIST_MUTATION_SEED="${2:-1}"
dotnet test tests/Heist.Tests -nologo --filter "FullyQualifiedName~SceneMutationTests" --logger "console;verbosity=detailed"
