#!/usr/bin/env bash
# Makes the folders players download: one self-contained folder per platform (the .NET runtime, the game
# compiled ahead of time (ReadyToRun), the platform's native raylib and SQLite, the tables), a README for
# players in each, and an archive of each under out/publish/.
#
#   bash scripts/publish.sh                 # every platform
#   bash scripts/publish.sh linux-x64       # only the ones named
#
# Platforms: linux-x64, win-x64, osx-arm64, osx-x64 (src/Vanebow/Properties/PublishProfiles). The runtime
# packs come from the NuGet feed like any package; after the first restore a run needs no network.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1 DOTNET_CLI_UI_LANGUAGE=en

all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")

# What each platform's folder must hold besides the managed assemblies: a missing one means a player
# gets a game that cannot open its window or its saves.
native_files() {
    case "$1" in
        linux-x64) echo "Vanebow libraylib.so libe_sqlite3.so libcoreclr.so" ;;
        win-x64) echo "Vanebow.exe raylib.dll e_sqlite3.dll coreclr.dll" ;;
        osx-*) echo "Vanebow libraylib.dylib libe_sqlite3.dylib libcoreclr.dylib" ;;
    esac
}

failed=0
for rid in "${rids[@]}"; do
    if [ ! -f "src/Vanebow/Properties/PublishProfiles/$rid.pubxml" ]; then
        echo "publish: no profile for '$rid' (known: ${all[*]})" >&2
        failed=1
        continue
    fi
    root="out/publish/$rid"
    dir="$root/Vanebow"
    rm -rf "$root"
    echo "publish: $rid"
    # DebugType=none for every project: players get no symbol files.
    if ! dotnet publish src/Vanebow -p:PublishProfile="$rid" -p:DebugType=none -p:DebugSymbols=false -v quiet -nologo; then
        echo "publish: $rid failed" >&2
        failed=1
        continue
    fi
    missing=()
    for f in $(native_files "$rid") appsettings.json data/Json/DEnvironment.json; do
        [ -e "$dir/$f" ] || missing+=("$f")
    done
    if [ ${#missing[@]} -gt 0 ]; then
        echo "publish: $rid folder lacks ${missing[*]}" >&2
        failed=1
        continue
    fi
    sed "s/@RID@/$rid/g" scripts/PLAYERS-README.txt > "$dir/README.txt"
    case "$rid" in
        win-*)
            archive="$root/Vanebow-$rid.zip"
            if command -v zip >/dev/null 2>&1; then
                (cd "$root" && zip -qr "Vanebow-$rid.zip" Vanebow)
            else
                (cd "$root" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", "Vanebow")' "Vanebow-$rid")
            fi ;;
        *)
            # tar keeps the executable bit of the launcher, which a zip made here would not.
            archive="$root/Vanebow-$rid.tar.gz"
            tar -C "$root" -czf "$archive" Vanebow ;;
    esac
    echo "publish: $rid -> $dir ($(du -sh "$dir" | cut -f1)), $archive ($(du -h "$archive" | cut -f1))"
done
exit "$failed"
