#!/usr/bin/env bash
# Starts a throwaway PostgreSQL server for the server tests, in a folder of its own on a free loopback port, and
# prints the connection string to give them: export SKYBURST_TEST_POSTGRES="$(tools/test-postgres.sh start DIR)".
# "tools/test-postgres.sh stop DIR" stops it; the folder can then be removed. Needs Debian's postgresql package.
set -euo pipefail
command=${1:?usage: test-postgres.sh start|stop DIR}
dir=${2:?usage: test-postgres.sh start|stop DIR}

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
  echo "test-postgres.sh: no PostgreSQL server programs under /usr/lib/postgresql (apt-get install postgresql)" >&2
  exit 1
fi

# The server refuses to run as root; it then runs as the postgres user the package made.
as_owner=()
if [ "$(id -u)" -eq 0 ]; then as_owner=(runuser -u postgres --); fi

case "$command" in
  start)
    mkdir -p "$dir"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir"; fi
    port=""
    for p in $(seq 55432 55631); do
      if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then port=$p; break; fi
    done
    if [ -z "$port" ]; then echo "test-postgres.sh: no free port in 55432-55631" >&2; exit 1; fi
    password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
    echo "$password" >"$dir/.pw"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir/.pw"; fi
    "${as_owner[@]}" "$bin/initdb" -D "$dir/data" -U skyburst --pwfile="$dir/.pw" -A scram-sha-256 --no-sync >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    rm -f "$dir/.pw"
    "${as_owner[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
      -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories='$dir' -c fsync=off -c max_connections=200" \
      start >/dev/null || { cat "$dir/server.log" >&2; exit 1; }
    echo "Host=127.0.0.1;Port=$port;Database=postgres;Username=skyburst;Password=$password"
    ;;
  stop)
    if [ -d "$dir/data" ]; then "${as_owner[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null || true; fi
    ;;
  *)
    echo "usage: test-postgres.sh start|stop DIR" >&2
    exit 2
    ;;
esac
