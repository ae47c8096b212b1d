#!/usr/bin/env bash
# Builds the game for players: one self-contained archive per platform in dist/, named voskar-VERSION-PLATFORM,
# holding the executable, its native libraries, the fonts and their licence, the player's README, the licences and,
# on Linux, a desktop entry and the game's icon. No .NET is needed to run it. The Linux build is compiled ahead of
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
mkdir -p "$dist"

# The player's part of the README: the game, how to start it, the controls and the settings.
player_readme() {
  local exe=$1
  awk -v exe="$exe" '
    NR == 1 { print; next }
    /^## / { keep = ($0 == "## First run" || $0 == "## Controls" || $0 == "## Settings"); if ($0 == "## Play") { print "## Start\n\nRun `" exe "` in this folder (it finds its files beside itself, from any working folder).\nNothing else needs installing. `" exe " --help` lists the options; `--windowed` keeps a window.\n"; } }
    /^## / && !started { started = 1 }
    !started || keep { print }
  ' README.md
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
    linux-x64|osx-arm64|osx-x64) exe=voskar ;;
    win-x64) exe=voskar.exe ;;
    *) echo "release: unknown platform '$rid' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
  esac
  name=voskar-$version-$rid
  out=$work/$name
  rm -rf "$out"
  echo "release: building $name" >&2
  if [ "$rid" = linux-x64 ]; then
    aot_tools
    compile=(-p:PublishAot=true -p:PublishReadyToRun=false)
  else
    compile=(-p:PublishReadyToRun=true)
  fi
  if ! log=$(dotnet publish src/desktop/Voskar.Desktop.csproj -c Release -r "$rid" --self-contained true \
      "${compile[@]}" -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false \
      --nologo -v quiet -o "$out" 2>&1); then
    printf '%s\n' "$log" >&2
    echo "release: the build for $rid failed" >&2
    exit 1
  fi
  # Debug symbols and API docs of our own libraries are for developers only.
  rm -f "$out"/*.pdb "$out"/Voskar.*.xml
  cp assets/fonts/LICENSE-Nanum.txt "$out/fonts/"
  player_readme "$([ "$rid" = win-x64 ] && echo voskar.exe || echo ./voskar)" > "$out/README.md"
  cp LICENSE.txt THIRD-PARTY-NOTICES.txt "$out/"
  # The runtime's own notices, from the runtime pack the build used.
  packs=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')
  notices=$(ls -d "$packs"/microsoft.netcore.app.runtime."$rid"/*/ 2>/dev/null | sort -V | tail -n1)
  [ -n "$notices" ] && [ -f "$notices/THIRD-PARTY-NOTICES.TXT" ] && cp "$notices/THIRD-PARTY-NOTICES.TXT" "$out/dotnet-THIRD-PARTY-NOTICES.txt"

  if [ "$rid" = linux-x64 ]; then
    # The icon is drawn by the game itself; the build for this machine writes it.
    "$out/voskar" --export-icon "$out/icons" >/dev/null
    cp packaging/linux/voskar.desktop packaging/linux/install-desktop-entry.sh "$out/"
    chmod +x "$out/install-desktop-entry.sh" "$out/voskar"
  fi

  rm -f "$dist/$name".*
  if [ "$rid" = win-x64 ]; then
    (cd "$work" && python3 -c 'import sys, zipfile, os
name = sys.argv[1]
with zipfile.ZipFile(name + ".zip", "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for d, _, files in os.walk(name):
        for f in sorted(files): z.write(os.path.join(d, f))' "$name")
    mv "$work/$name.zip" "$dist/"
    archive=$dist/$name.zip
  else
    tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
    archive=$dist/$name.tar.gz
  fi
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done
