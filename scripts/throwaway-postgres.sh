# Sourced by the test and bench scripts. start_throwaway_postgres DIR [SERVER OPTION...] starts a
# PostgreSQL of its own with its files in DIR/pg ("morvix" logs in without a password on 127.0.0.1)
# and sets pg_port, and pg_ctl_cmd for stopping it: `$pg_ctl_cmd stop -m fast`.
throwaway_postgres_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true; }

start_throwaway_postgres() {
  local dir=$1; shift
  local pgbin; pgbin=$(throwaway_postgres_bin)
  [ -x "$pgbin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql)" >&2; return 1; }
  local as_pg=()
  mkdir -p "$dir/pg"
  # PostgreSQL refuses to run as root: its own user then owns the files and runs it.
  if [ "$(id -u)" = 0 ]; then chmod 755 "$dir"; chown postgres "$dir/pg"; as_pg=(runuser -u postgres --); fi
  "${as_pg[@]}" "$pgbin/initdb" -D "$dir/pg/data" -U morvix --auth=trust -E UTF8 >"$dir/initdb.log" 2>&1 \
    || { cat "$dir/initdb.log" >&2; return 1; }
  pg_ctl_cmd="${as_pg[*]} $pgbin/pg_ctl -D $dir/pg/data"
  # A random port may be taken by another run on the machine: try a few before giving up.
  local attempt
  for attempt in 1 2 3 4 5; do
    pg_port=$(( 20000 + RANDOM % 20000 ))
    if "${as_pg[@]}" "$pgbin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/log" -w \
      -o "-h 127.0.0.1 -p $pg_port -k $dir/pg $*" start >/dev/null; then
      return 0
    fi
  done
  tail -n 20 "$dir/pg/log" >&2
  return 1
}
