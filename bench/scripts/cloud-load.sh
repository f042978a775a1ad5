#!/usr/bin/env bash
# The cloud server's load run, on loopback: a bare minimal API (ASP.NET Core storing nothing), the
# server on the in-memory store, on SQLite, on PostgreSQL, and two instances on one PostgreSQL.
# PostgreSQL: the connection string in STORYLOOM_BENCH_POSTGRES, or, as root on a machine with Debian's
# postgresql package, a throwaway cluster started here the way .ci/run starts the tests' one.
# Arguments go to the load program (--requests N, --clients 16,200,
# --stores bare,memory,sqlite,postgres,postgres2 and postgres-limits, --bytes N, --rounds N, and
# --before FOLDER: another build's Storyloom.Cloud.dll run beside this one on each of its stores).
set -euo pipefail
cd "$(dirname "$0")/../.."

cleanup_steps=()
cleanup() {
  for step in "${cleanup_steps[@]}"; do eval "$step" || true; done
}
trap cleanup EXIT

if [ -z "${STORYLOOM_BENCH_POSTGRES:-}" ] && [ "$(id -u)" = 0 ] && ls -d /usr/lib/postgresql/*/bin >/dev/null 2>&1; then
  # shellcheck source=.ci/postgres.sh
  . .ci/postgres.sh
  start_postgres storyloom_bench
  export STORYLOOM_BENCH_POSTGRES="$POSTGRES_CONNECTION_STRING"
  echo "PostgreSQL for the load run is on 127.0.0.1:$POSTGRES_PORT"
fi

dotnet run -c Release --project bench/Storyloom.CloudLoad -- "$@"
