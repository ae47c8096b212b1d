#!/usr/bin/env bash
# Builds the game for players: one self-contained archive per platform in dist/, named voskar-VERSION-PLATFORM,
# holding the executable, its native libraries, the fonts and their licence, the player's README and the licences;
# on Linux also a desktop entry, its installer and the game's icon; on macOS an app bundle, Voskar.app. The icon is
# drawn by the game itself (voskar --export-icon) and goes into the Windows executable and the bundle too. No .NET is needed to run it. The Linux build is compiled ahead of
# time to native code (NativeAOT: nothing is compiled while it runs); the others, which cannot be compiled that way
# from Linux, are ReadyToRun (compiled ahead, with the JIT for what is left).
#   ./release.sh                 every platform: linux-x64 win-x64 osx-arm64 osx-x64
#   ./release.sh linux-x64 ...   only those
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
dist=$root/dist
work=$dist/work
mkdir -p "$work"
# Every time in the archives is the last commit's, so that one commit always gives the same bytes.
SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 315532800)}
export SOURCE_DATE_EPOCH
# Paths of this machine stay out of the binaries; the packages are exactly those of the lock files (the native
# build's are packages.aot.lock.json); only the runtime packs the game uses are fetched (without the last flag, a
# self-contained build of every project downloads ASP.NET Core's too, about 160 MB).
build_flags=(-c Release -p:ContinuousIntegrationBuild=true -p:Deterministic=true -p:GenerateDocumentationFile=false
  -p:EnforceCodeStyleInBuild=false -p:RestoreLockedMode=true -p:DisableTransitiveFrameworkReferenceDownloads=true
  --nologo -v quiet)

# The player's part of the README: the game, how to start it on PLATFORM, the controls and the settings. The lines
# for the platform come from packaging/PLATFORM-start.md, with @GLIBC@ and @MACOS@ filled in.
player_readme() {
  local start=$1
  awk -v start="$start" '
    NR == 1 { print; next }
    /^## / { keep = ($0 == "## First run" || $0 == "## Controls" || $0 == "## Settings"); if ($0 == "## Play") { while ((getline line < start) > 0) print line; print ""; } }
    /^## / && !started { started = 1 }
    !started || keep { print }
  ' README.md
}

# The newest glibc symbol version the Linux build's files ask for.
glibc_needed() {
  objdump -T "$@" 2>/dev/null | grep -o 'GLIBC_[0-9][0-9.]*' | sed 's/GLIBC_//' | sort -uV | tail -n1
}

# The icon, drawn by a build of the game for this machine, as PNGs of every size and as an .ico and an .icns.
icons=$work/icons
make_icons() {
  [ -f "$icons/voskar.ico" ] && return 0
  rm -rf "$icons" "$work/host"
  if ! log=$(dotnet build src/desktop/Voskar.Desktop.csproj "${build_flags[@]}" -o "$work/host" 2>&1) \
      || ! dotnet "$work/host/voskar.dll" --export-icon "$icons/png" >/dev/null; then
    printf '%s\n' "$log" >&2
    echo "release: the icon could not be drawn" >&2
    exit 1
  fi
  python3 packaging/icons.py ico "$icons/png" "$icons/voskar.ico"
  python3 packaging/icons.py icns "$icons/png" "$icons/voskar.icns"
}

# NativeAOT links with the system's C toolchain: clang and zlib's headers (Debian: clang zlib1g-dev).
aot_tools() {
  local need=()
  command -v clang >/dev/null 2>&1 || need+=(clang)
  [ -f /usr/include/zlib.h ] || need+=(zlib1g-dev)
  [ ${#need[@]} -eq 0 ] && return 0
  if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
    echo "release: installing ${need[*]} for the native build" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y "${need[@]}" >/dev/null 2>&1 \
      || { apt-get update >/dev/null 2>&1 && apt-get install -y "${need[@]}" >/dev/null 2>&1; } \
      || { echo "release: could not install ${need[*]}" >&2; exit 1; }
  else
    echo "release: the linux-x64 build needs ${need[*]} (Debian: sudo apt-get install ${need[*]})" >&2
    exit 1
  fi
}

for rid in "${targets[@]}"; do
  case $rid in
    linux-x64|osx-arm64|osx-x64) ;;
    win-x64) ;;
    *) echo "release: unknown platform '$rid' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
  esac
  name=voskar-$version-$rid
  out=$work/$name
  build=$work/build-$rid
  rm -rf "$out" "$build"
  echo "release: building $name" >&2
  make_icons
  case $rid in
    linux-x64) aot_tools; compile=(-p:PublishAot=true -p:PublishReadyToRun=false) ;;
    win-x64) compile=(-p:PublishReadyToRun=true "-p:ApplicationIcon=$icons/voskar.ico") ;;
    *) compile=(-p:PublishReadyToRun=true) ;;
  esac
  if ! log=$(dotnet publish src/desktop/Voskar.Desktop.csproj -r "$rid" --self-contained true "${build_flags[@]}" \
      "${compile[@]}" -p:DebugType=none -p:DebugSymbols=false -o "$build" 2>&1); then
    printf '%s\n' "$log" >&2
    echo "release: the build for $rid failed" >&2
    exit 1
  fi
  # Debug symbols and API docs of our own libraries are for developers only.
  rm -f "$build"/*.pdb "$build"/*.dbg "$build"/Voskar.*.xml
  cp assets/fonts/LICENSE-Nanum.txt "$build/fonts/"
  mkdir -p "$out"
  cp LICENSE.txt THIRD-PARTY-NOTICES.txt "$out/"
  # The runtime's own notices, from the runtime pack the build used.
  packs=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')
  notices=$(ls -d "$packs"/microsoft.netcore.app.runtime."$rid"/*/ 2>/dev/null | sort -V | tail -n1)
  [ -n "$notices" ] && [ -f "$notices/THIRD-PARTY-NOTICES.TXT" ] && cp "$notices/THIRD-PARTY-NOTICES.TXT" "$out/dotnet-THIRD-PARTY-NOTICES.txt"

  start=$work/start-$rid.md
  case $rid in
    linux-x64)
      cp -r "$build"/. "$out/"
      mkdir -p "$out/icons"
      cp "$icons"/png/voskar-*.png "$out/icons/"
      cp packaging/linux/voskar.desktop packaging/linux/install-desktop-entry.sh "$out/"
      glibc=$(glibc_needed "$out/voskar" "$out"/*.so)
      [ -n "$glibc" ] || { echo "release: could not read the glibc the Linux build needs" >&2; exit 1; }
      sed "s/@GLIBC@/$glibc/g" packaging/linux/start.md > "$start"
      executables=(voskar '*.so' install-desktop-entry.sh)
      ;;
    win-x64)
      cp -r "$build"/. "$out/"
      cp packaging/windows/start.md "$start"
      executables=('*.exe' '*.dll')
      ;;
    osx-*)
      macos=$(python3 packaging/macos/minimum-macos.py "$build" "${rid#osx-}")
      app=$out/Voskar.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -r "$build"/. "$app/MacOS/"
      cp "$icons/voskar.icns" "$app/Resources/voskar.icns"
      sed -e "s/@VERSION@/$version/g" -e "s/@MACOS@/$macos/g" packaging/macos/Info.plist > "$app/Info.plist"
      sed "s/@MACOS@/$macos/g" packaging/macos/start.md > "$start"
      executables=('Voskar.app/Contents/MacOS/voskar' '*.dylib')
      ;;
  esac
  player_readme "$start" > "$out/README.md"

  rm -f "$dist/$name".*
  case $rid in win-x64) archive=$dist/$name.zip ;; *) archive=$dist/$name.tar.gz ;; esac
  python3 packaging/archive.py "$out" "$archive" "$SOURCE_DATE_EPOCH" "${executables[@]}"
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done
