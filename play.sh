#!/usr/bin/env bash
# Builds and starts the game. Any options are passed on (try --help).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/desktop/Voskar.Desktop.csproj -c Release --nologo -v quiet >/dev/null
exec dotnet src/desktop/bin/Release/net10.0/voskar.dll "$@"
