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

# utime + stime of each thread of a process, summed by thread name (numbered workers such as
# "llvmpipe-3" count as one name), one "name ticks" line each.
thread_ticks() {
  for t in /proc/$1/task/*; do
    [ -r "$t/stat" ] || continue
    # The name sits in parentheses and may hold spaces; the counters follow it.
    sed -E 's/^[0-9]+ \((.*)\) (.*)$/\1\t\2/' "$t/stat" | awk -F'\t' '{ split($2, f, " "); name = $1; sub(/-[0-9]+$/, "", name); print name "\t" f[12] + f[13] }'
  done | awk -F'\t' '{ sum[$1] += $2 } END { for (n in sum) print n "\t" sum[n] }'
}

# Prints the CPU of each thread name between two thread_ticks readings, largest first.
thread_share() {
  local before=$1 after=$2 seconds=$3 hz
  hz=$(getconf CLK_TCK)
  awk -F'\t' -v s="$seconds" -v hz="$hz" 'NR == FNR { was[$1] = $2; next } { d = $2 - was[$1]; if (d > 0) printf "  %6.2f%%  %s\n", 100 * d / hz / s, $1 }' \
    "$before" "$after" | sort -rn
}
