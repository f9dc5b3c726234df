#!/usr/bin/env bash
# Builds the game for playing into .build/game: Release, with its code compiled ahead of time for this
# machine's processor (ReadyToRun), so a start does not wait for the JIT. Prints the executable's path.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
out=.build/game
dotnet publish src/Game.Desktop -c Release --use-current-runtime --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -v q --nologo >&2
echo "$PWD/$out/Waystation"
