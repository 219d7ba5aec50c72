#!/usr/bin/env bash
# Ledger throughput in one run (see bench/load/LedgerLoad/Program.cs):
#   bash bench/load/ledger.sh                                               # SQLite
#   POSTGRES="Host=127.0.0.1;Username=morvix;Database=morvix_ledger" bash bench/load/ledger.sh
# Settings: SECONDS (5 per measurement), WORKERS (16), PLAYERS (3000).
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet run -c Release --project bench/load/LedgerLoad
