#!/usr/bin/env bash
# Builds everything and runs the whole test suite. Each skipped test prints why it was skipped (the console logger
# at normal verbosity, without its line per passed test or the window library's INFO lines); a --logger of your own
# replaces that.
set -euo pipefail
cd "$(dirname "$0")"
logger=(--logger "console;verbosity=normal")
for arg in "$@"; do
  case $arg in --logger|--logger=*|-l) logger=() ;; esac
done
dotnet test Voskar.slnx -c Release --nologo "${logger[@]}" "$@" | sed -u -e '/^  Passed /d' -e '/^INFO: /d'
