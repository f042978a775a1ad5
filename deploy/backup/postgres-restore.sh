#!/usr/bin/env bash
# postgres-restore.sh BACKUP: puts a dump made by postgres-backup.sh back into the database named by
# the libpq variables, in one transaction: the server's tables are dropped and made again from the
# dump, or, on any error, left as they were. Stop the servers (or point them at a new database) first.
set -euo pipefail
if [ $# -ne 1 ]; then
  echo "usage: PGHOST=... PGDATABASE=... PGUSER=... $0 BACKUP" >&2
  exit 2
fi
backup=$1
[ -f "$backup" ] || { echo "error: $backup does not exist" >&2; exit 1; }
pg_restore --clean --if-exists --no-owner --single-transaction --exit-on-error --dbname="$PGDATABASE" "$backup"
echo "restored $(psql -XAtc 'SELECT count(*) FROM save_files') files into the database $PGDATABASE"
