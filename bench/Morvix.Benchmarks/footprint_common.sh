# Shared by the window footprint scripts (sourced): a virtual display when none is set, pinning, and
# the CPU and peak-memory readings of a process from /proc.

# Starts Xvfb unless DISPLAY is set; its process id goes into the caller's pids array.
start_display() {
  local work=$1
  [ -n "${DISPLAY:-}" ] && return 0
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  pids+=($!)
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"
}

# utime + stime of a process, in clock ticks.
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Peak resident memory of a process, in kB.
hwm() { awk '/VmHWM/ {print $2}' "/proc/$1/status"; }
