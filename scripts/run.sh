#!/usr/bin/env bash
# Runs the hub. (The local server joins this once it exists.)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project src/Morvix.Desktop -- "$@"
