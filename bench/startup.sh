#!/usr/bin/env bash
# Start-up figures, JIT against ReadyToRun: the server's start to ready (/health/ready answers) and
# the hub's cold start to its first presented frame (the hub logs it), each the median of RUNS runs.
# Needs Xvfb for the hub. Usage: bash bench/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
work=$(mktemp -d /tmp/morvix-startup.XXXXXX)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT

publish() { # project rid r2r out [extra]
  dotnet publish "$1" -c Release -r "$2" --self-contained "$5" -p:PublishReadyToRun="$3" -nologo -v quiet -o "$4" >/dev/null
}
publish src/Morvix.Server linux-x64 false "$work/server-jit" false
publish src/Morvix.Server linux-x64 true "$work/server-r2r" false
publish src/Morvix.Desktop linux-x64 false "$work/hub-jit" true
publish src/Morvix.Desktop linux-x64 true "$work/hub-r2r" true

median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
now_ms() { date +%s%3N; }

server_once() { # folder
  local port=$(( 30000 + RANDOM % 20000 )) data="$work/data-$RANDOM" start pid
  start=$(now_ms)
  Server__DataDirectory="$data" "$1/Morvix.Server" --urls "http://127.0.0.1:$port" >/dev/null 2>&1 &
  pid=$!
  until curl -fs -o /dev/null "http://127.0.0.1:$port/health/ready"; do sleep 0.01; done
  echo $(( $(now_ms) - start ))
  kill "$pid"; wait "$pid" 2>/dev/null || true
}

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null; then
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"
fi

hub_once() { # folder
  local home="$work/home-$RANDOM"
  mkdir -p "$home"
  HOME="$home" XDG_DATA_HOME="$home/data" XDG_CONFIG_HOME="$home/config" \
    "$1/Morvix.Desktop" --exit-after 4 2>&1 | sed -n 's/.*First frame presented \([0-9]*\) ms.*/\1/p'
}

for kind in jit r2r; do
  s=$(for _ in $(seq "$runs"); do server_once "$work/server-$kind"; done | median)
  echo "server $kind: start to ready ${s} ms (median of $runs)"
done
if [ -n "${DISPLAY:-}" ]; then
  for kind in jit r2r; do
    h=$(for _ in $(seq "$runs"); do hub_once "$work/hub-$kind"; done | median)
    echo "hub $kind: cold start to first frame ${h} ms (median of $runs)"
  done
else
  echo "hub: skipped, no display (install xvfb)"
fi
