#!/usr/bin/env bash
# Builds the benchmarks (Release) and runs them headless: one markdown table of figures, targets and verdicts
# on stdout, progress on stderr. Options go to the benchmark: --quick (a short pass), --allocations (where the
# chase's garbage comes from), --startup-breakdown (where a cold mode press spends its time), --voskar-mesh (how long
# Voskar's body takes to sculpt, and its triangles), --physics (the physics' rays, line tests and frames), --help.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build bench/Voskar.Bench/Voskar.Bench.csproj -c Release --nologo -v quiet -clp:NoSummary >&2
exec dotnet bench/Voskar.Bench/bin/Release/net10.0/Voskar.Bench.dll "$@"
