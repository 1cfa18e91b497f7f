#!/usr/bin/env bash
# Builds the player releases of the committed source: for each system a self-contained, precompiled build
# without the developer-only chart libraries, packed as players of that system expect.
#   build/release.sh [RID...]        (default: linux-x64 win-x64 osx-x64 osx-arm64)
# Writes into artifacts/release/ (or $RELEASE_OUT):
#   RicochetRun-VERSION-linux-x64.tar.gz   the program, a .desktop file, icons, an install note
#   RicochetRun-VERSION-win-x64.zip        the windowed RicochetRun.exe with its icon
#   RicochetRun-VERSION-osx-*.zip          Ricochet Run.app
#   SHA256SUMS
# each with LICENSE.txt and THIRD-PARTY-NOTICES.txt. The build runs on a fresh export of HEAD, so what is
# packed is exactly a commit (uncommitted changes are left out, with a warning), and nothing is written into
# the checkout but the output folder. Needs the .NET SDK, git and python3; the NuGet packages for every
# system's runtime and precompiler are restored on the way.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
out=${RELEASE_OUT:-$root/artifacts/release}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
commit=$(git rev-parse HEAD)
if [ -n "$(git status --porcelain --untracked-files=no)" ]; then
  echo "release: the work tree has uncommitted changes; building the last commit without them" >&2
fi
# The NuGet folder, however NUGET_PACKAGES is spelled (the licences are read from it).
nuget=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: *//p')
nuget=${nuget%/}
[ -d "$nuget" ] || mkdir -p "$nuget"

work=$(mktemp -d "${TMPDIR:-/tmp}/ricochet-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
src="$work/source"
mkdir "$src"
git archive --format=tar HEAD | tar -x -C "$src" -f -
mkdir -p "$out"
rm -f "$out"/RicochetRun-"$version"-* "$out/SHA256SUMS"

icons="$src/build/icon"
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "release: no player build for '$rid' (raylib's package has natives for linux-x64, win-x64, osx-x64 and osx-arm64)" >&2; exit 2 ;;
  esac
  echo "release: $rid"
  payload="$work/$rid/payload"
  # On Linux composite: the framework and the game precompiled as one image, so the framework's generic code
  # over the game's types (its collections of the game's structs, say), which a per-assembly image cannot hold,
  # is precompiled too instead of JIT-compiled during the start (about 750 methods by the start menu's first
  # frame become about 250, a sixth less CPU). The runtime ships inside the archive, so the image always meets
  # the framework it was made with. The other systems keep one image per assembly until a start of theirs can
  # be run and measured.
  composite=false
  case "$rid" in linux-*) composite=true ;; esac
  dotnet publish "$src/src/App/App.csproj" -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=$composite -p:PlayerBuild=true -p:SourceRevisionId="$commit" \
    -o "$payload" -nologo -v q
  # Nothing of the developers' charts may ship.
  if ls "$payload" | grep -Eiq '^(lib)?(ScottPlot|SkiaSharp|HarfBuzzSharp)'; then
    echo "release: $rid has the chart libraries in it" >&2; exit 1
  fi
  python3 "$src/build/notices.py" "$nuget" "$work/$rid/THIRD-PARTY-NOTICES.txt" "$payload/RicochetRun.deps.json"
  cp "$src/LICENSE" "$work/$rid/LICENSE.txt"
  name="RicochetRun-$version-$rid"
  stage="$work/$rid/$name"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      cp -a "$payload/." "$stage/"
      for s in 16 24 32 48 64 128 256 512; do
        mkdir -p "$stage/icons/hicolor/${s}x${s}/apps"
        cp "$icons/png/icon-$s.png" "$stage/icons/hicolor/${s}x${s}/apps/ricochet-run.png"
      done
      sed "s/@VERSION@/$version/g" "$src/build/linux/ricochet-run.desktop" > "$stage/ricochet-run.desktop"
      cp "$src/build/linux/INSTALL.txt" "$stage/INSTALL.txt"
      install -m 755 "$src/build/linux/install-menu-entry.sh" "$stage/install-menu-entry.sh"
      cp "$work/$rid/LICENSE.txt" "$work/$rid/THIRD-PARTY-NOTICES.txt" "$stage/"
      tar -C "$work/$rid" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      cp -a "$payload/." "$stage/"
      cp "$src/build/windows/README.txt" "$stage/README.txt"
      cp "$work/$rid/LICENSE.txt" "$work/$rid/THIRD-PARTY-NOTICES.txt" "$stage/"
      python3 "$src/build/pack.py" "$out/$name.zip" "$stage"
      ;;
    osx-*)
      app="$stage/Ricochet Run.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$payload/." "$app/MacOS/"
      chmod 755 "$app/MacOS/RicochetRun"
      sed "s/@VERSION@/$version/g" "$src/build/macos/Info.plist" > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      cp "$icons/ricochet-run.icns" "$app/Resources/ricochet-run.icns"
      cp "$work/$rid/LICENSE.txt" "$work/$rid/THIRD-PARTY-NOTICES.txt" "$app/Resources/"
      cp "$src/build/macos/README.txt" "$stage/README.txt"
      cp "$work/$rid/LICENSE.txt" "$work/$rid/THIRD-PARTY-NOTICES.txt" "$stage/"
      python3 "$src/build/pack.py" "$out/$name.zip" "$stage"
      ;;
  esac
done
# The compiler server the builds started would otherwise outlive this script.
dotnet build-server shutdown >/dev/null 2>&1 || true
(cd "$out" && sha256sum RicochetRun-"$version"-* > SHA256SUMS)
echo "release: $version ($commit) in $out"
ls -l "$out"
