#!/usr/bin/env bash
# Builds and starts the game. Any options are passed on (try --help).
set -euo pipefail
cd "$(dirname "$0")"
# Quiet when the build succeeds; its errors are shown when it fails.
if ! log=$(dotnet build src/desktop/Voskar.Desktop.csproj -c Release --nologo -v quiet 2>&1); then
  printf '%s\n' "$log" >&2
  echo "play.sh: the build failed" >&2
  exit 1
fi
exec dotnet src/desktop/bin/Release/net10.0/voskar.dll "$@"
