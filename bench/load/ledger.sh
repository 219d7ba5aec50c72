#!/usr/bin/env bash
# Ledger throughput in one run (see bench/load/LedgerLoad/Program.cs):
#   bash bench/load/ledger.sh                                               # SQLite
#   POSTGRES="Host=127.0.0.1;Username=morvix;Database=morvix_ledger" bash bench/load/ledger.sh
# Settings: SECONDS (5 per measurement), WORKERS (16), PLAYERS (3000), CPUS (the CPU list to pin to, as
# taskset takes it; default the first two thirds of the CPUs).
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/load/LedgerLoad >/dev/null
# Server and load share one process here: pinned to the CPUs the other load scripts give the server.
pin=()
if command -v taskset >/dev/null; then pin=(taskset -c "${CPUS:-0-$(( $(nproc) * 2 / 3 - 1 ))}"); fi
"${pin[@]}" dotnet bench/load/LedgerLoad/bin/Release/net10.0/LedgerLoad.dll
