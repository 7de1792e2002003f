#!/usr/bin/env bash
# Starts a throw-away PostgreSQL server on 127.0.0.1 for the server tests and benchmarks.
# Run as root. Progress goes to stderr; the last line on stdout is
#   export LIYUAN_TEST_PG='Host=127.0.0.1;Port=...;Database=...;Username=...;Password=...'
# so that `eval "$(bash .ci/postgres.sh)"` sets it. The cluster lives in a fresh temporary folder
# (LIYUAN_PG_DIR overrides) and is left running; stop it with: runuser -u postgres -- pg_ctl -D <dir>/data stop
set -euo pipefail

log() { echo "postgres.sh: $*" >&2; }

find_bindir() {
    ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1
}

bindir=$(find_bindir || true)
if [ -z "$bindir" ] || [ ! -x "$bindir/initdb" ]; then
    log "installing postgresql"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2
    apt-get install -y -qq postgresql >&2
    bindir=$(find_bindir)
fi
id postgres >/dev/null 2>&1 || { log "no postgres user after install"; exit 1; }

port_in_use() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
port=${LIYUAN_PG_PORT:-55432}
while port_in_use "$port"; do port=$((port + 1)); done

dir=${LIYUAN_PG_DIR:-$(mktemp -d /tmp/liyuan-pg.XXXXXX)}
mkdir -p "$dir"
chown postgres:postgres "$dir"
chmod 700 "$dir"

# The test user's password is random per cluster; the superuser only logs in over the private socket.
password=$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')
log "initdb in $dir/data"
runuser -u postgres -- "$bindir/initdb" -D "$dir/data" -U postgres --auth-local=trust --auth-host=scram-sha-256 \
    -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log" >&2; exit 1; }

log "starting on 127.0.0.1:$port"
runuser -u postgres -- "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=400" start >&2 \
    || { cat "$dir/server.log" >&2; exit 1; }

psql_admin() { runuser -u postgres -- "$bindir/psql" -h "$dir" -p "$port" -U postgres -v ON_ERROR_STOP=1 -qAt "$@"; }
psql_admin -d postgres -c "CREATE ROLE liyuan_test LOGIN PASSWORD '$password'" >&2
psql_admin -d postgres -c "CREATE DATABASE liyuan_test OWNER liyuan_test" >&2
log "ready (data in $dir)"

echo "export LIYUAN_TEST_PG='Host=127.0.0.1;Port=$port;Database=liyuan_test;Username=liyuan_test;Password=$password'"
