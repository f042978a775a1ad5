# shellcheck shell=bash
# start_postgres DATABASE: a throwaway PostgreSQL cluster of our own (whatever the machine's service
# manager does), listening on loopback only, with a role whose password is made here and now, and
# DATABASE owned by it (the role may create databases: the backup tests restore into one of their
# own). Needs root and Debian's postgresql package. Sets POSTGRES_CONNECTION_STRING and POSTGRES_PORT,
# and adds the cluster's removal to the caller's cleanup_steps array.
start_postgres() {
  local database=$1 pgbin port password
  pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$pgbin" ] || [ ! -x "$pgbin/initdb" ]; then
    echo "error: PostgreSQL is not installed (Debian package postgresql)" >&2
    return 1
  fi
  pgroot=$(mktemp -d)
  chown postgres: "$pgroot"
  chmod 700 "$pgroot"
  cleanup_steps+=("runuser -u postgres -- '$pgbin/pg_ctl' -D '$pgroot/data' -m immediate stop >/dev/null 2>&1; rm -rf '$pgroot'")
  port=""
  for candidate in $(seq 55432 55531); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null; then port=$candidate; break; fi
  done
  if [ -z "$port" ]; then
    echo "error: no free port for PostgreSQL in 55432-55531" >&2
    return 1
  fi
  (cd / && runuser -u postgres -- "$pgbin/initdb" -D "$pgroot/data" -U postgres --auth-local=trust --auth-host=scram-sha-256 >"$pgroot/initdb.log" 2>&1) \
    || { cat "$pgroot/initdb.log" >&2; return 1; }
  (cd / && runuser -u postgres -- "$pgbin/pg_ctl" -D "$pgroot/data" -l "$pgroot/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $pgroot -c max_connections=300" start >/dev/null) \
    || { cat "$pgroot/server.log" >&2; return 1; }
  password=$(od -An -N24 -tx1 /dev/urandom | tr -d ' \n')
  (cd / && runuser -u postgres -- "$pgbin/psql" -h "$pgroot" -p "$port" -U postgres -d postgres -q -v ON_ERROR_STOP=1 \
    -c "CREATE ROLE storyloom LOGIN CREATEDB PASSWORD '$password'" -c "CREATE DATABASE $database OWNER storyloom") >/dev/null
  POSTGRES_PORT=$port
  POSTGRES_CONNECTION_STRING="Host=127.0.0.1;Port=$port;Database=$database;Username=storyloom;Password=$password"
}
