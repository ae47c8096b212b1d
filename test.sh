#!/usr/bin/env bash
# Builds everything and runs the whole test suite.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Voskar.slnx -c Release --nologo "$@"
