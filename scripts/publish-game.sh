#!/usr/bin/env bash
# Builds the game for playing into .build/game: Release, with its code compiled ahead of time for this
# machine's processor (ReadyToRun), so a start does not wait for the JIT. Prints the executable's path.
#
# A publish costs seconds even when nothing changed, so it is skipped when the build's inputs are the
# ones of the last good publish: a stamp beside the output holds a digest of every file under src/ (code,
# project files, Resources; bin/ and obj/ aside), the repository's build settings, this script, the
# installed SDKs and runtimes, the dotnet found and the processor. The stamp is removed before a publish
# and written only after one succeeded, so a failed or interrupted build is never taken for a good one.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
out=.build/game
stamp=.build/game.stamp

if ! command -v dotnet >/dev/null; then
    echo "publish-game.sh: dotnet is not on PATH; install the .NET 10 SDK (see the README)." >&2
    exit 1
fi
# GNU coreutils have sha1sum; macOS has shasum, which prints the same lines.
if command -v sha1sum >/dev/null; then sha1=(sha1sum); else sha1=(shasum -a 1); fi

inputs_digest() {
    {
        echo "dotnet: $(readlink -f "$(command -v dotnet)")"
        echo "machine: $(uname -sm)"
        dotnet --list-sdks
        dotnet --list-runtimes
        # Content, not times: a checkout that keeps a file's time but changes its bytes still rebuilds.
        find src -type d \( -name bin -o -name obj \) -prune -o -type f -print0 |
            LC_ALL=C sort -z | xargs -0 "${sha1[@]}"
        for f in Directory.Build.props Directory.Build.targets Directory.Packages.props global.json \
            NuGet.config nuget.config .editorconfig scripts/publish-game.sh; do
            if [[ -f $f ]]; then "${sha1[@]}" "$f"; fi
        done
    } | "${sha1[@]}" | cut -d' ' -f1
}

digest=$(inputs_digest)
if [[ -f $stamp && -x $out/Waystation && -f $out/Waystation.dll && $(<"$stamp") == "$digest" ]]; then
    echo "$PWD/$out/Waystation"
    exit 0
fi

mkdir -p .build
rm -f "$stamp"
dotnet publish src/Game.Desktop -c Release --use-current-runtime --self-contained false \
    -p:PublishReadyToRun=true -o "$out" -v q --nologo >&2
# The inputs as they were when the publish began: a file edited during the build rebuilds next time.
echo "$digest" >"$stamp.tmp"
mv "$stamp.tmp" "$stamp"
echo "$PWD/$out/Waystation"
