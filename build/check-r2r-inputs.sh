#!/usr/bin/env bash
# Checks that the precompile-on-build step follows its inputs' identity, not their time stamps: builds the app
# with an older System.CommandLine, then with the pinned one (whose DLL may carry an older time stamp than the
# first build's precompiled output), and runs it headless. With time stamps alone the second build copied the
# old version's precompiled DLL into bin and the run failed to load the pinned version.
# Usage (from the checkout's root, needs both versions in the NuGet folder or a registry): build/check-r2r-inputs.sh [OLDER]
set -euo pipefail
cd "$(dirname "$0")/.."
older=${1:-2.0.0}
props=Directory.Packages.props
pinned=$(grep -oP '"System.CommandLine" Version="\K[^"]+' "$props")
cp "$props" "$props.check-r2r"
trap 'mv "$props.check-r2r" "$props"' EXIT
sed -i "s/\"System.CommandLine\" Version=\"$pinned\"/\"System.CommandLine\" Version=\"$older\"/" "$props"
dotnet build src/App/App.csproj -c Debug -nologo -v q >/dev/null
cp "$props.check-r2r" "$props"
# A file left straight in r2r/ by the older flat layout goes without taking the fresh outputs beside it.
cp src/App/bin/Debug/net10.0/Engine.dll src/App/obj/Debug/net10.0/r2r/Engine.dll
dotnet build src/App/App.csproj -c Debug -nologo -v q >/dev/null
[ ! -e src/App/obj/Debug/net10.0/r2r/Engine.dll ] || { echo "check-r2r-inputs: the flat leftover was kept"; exit 1; }
data=$(mktemp -d)
dotnet src/App/bin/Debug/net10.0/RicochetRun.dll --headless --frames 10 --data-dir "$data" >/dev/null
rm -rf "$data"
echo "check-r2r-inputs: the build after $older -> $pinned runs"
