#!/usr/bin/env bash
# Ludo under load (see bench/load/LudoLoad/Program.cs): 500 concurrent matches over the real-time
# channel, the scripted players' answer times, the page's size and frame rate.
#   bash bench/load/ludo.sh
# Settings: MATCHES (500), THINK (computer think time, 700 ms), SECONDS (60).
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet run -c Release --project bench/load/LudoLoad
