#!/usr/bin/env bash
# Builds and starts the game. Any options are passed on (try --help).
set -euo pipefail
cd "$(dirname "$0")"
# On Linux x64 the game is published ReadyToRun (compiled ahead): the title and the first frames of play do not
# wait for the JIT. Elsewhere it is built and run as it is.
if [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ]; then
  build=(dotnet publish src/desktop/Voskar.Desktop.csproj -c Release -r linux-x64 --self-contained false -o src/desktop/bin/Release/play --nologo -v quiet)
  dll=src/desktop/bin/Release/play/voskar.dll
else
  build=(dotnet build src/desktop/Voskar.Desktop.csproj -c Release --nologo -v quiet)
  dll=src/desktop/bin/Release/net10.0/voskar.dll
fi
# Quiet when the build succeeds; its errors are shown when it fails.
if ! log=$("${build[@]}" 2>&1); then
  printf '%s\n' "$log" >&2
  echo "play.sh: the build failed" >&2
  exit 1
fi
exec dotnet "$dll" "$@"
