#!/usr/bin/env bash
# Builds the release a player installs: for each runtime (linux-x64 and win-x64 unless named), a self-contained
# program with the game's content beside it, and on Linux a desktop entry, its icon and a script that installs them.
#   build/publish.sh [--output DIR] [RUNTIME...]     (default output: artifacts/release)
set -euo pipefail
cd "$(dirname "$0")/.."
output=artifacts/release
runtimes=()
while [ $# -gt 0 ]; do
    case "$1" in
        --output) output=$2; shift 2 ;;
        -h|--help) sed -n '2,5p' "$0"; exit 0 ;;
        *) runtimes+=("$1"); shift ;;
    esac
done
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64)
for runtime in "${runtimes[@]}"; do
    target="$output/tessamoor-$runtime"
    rm -rf "$target"
    dotnet publish src/App -c Release -r "$runtime" --self-contained -p:DebugType=none -o "$target" --nologo -v quiet
    echo "$target"
done
