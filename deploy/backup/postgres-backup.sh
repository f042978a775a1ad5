#!/usr/bin/env bash
# postgres-backup.sh BACKUP: a dump of the server's tables (custom format, compressed) from the
# database named by the standard libpq variables (PGHOST, PGPORT, PGDATABASE, PGUSER and PGPASSWORD
# or ~/.pgpass). pg_dump reads one snapshot, so the servers may go on running. The request counts
# are left out: they are for the current minute only.
set -euo pipefail
if [ $# -ne 1 ]; then
  echo "usage: PGHOST=... PGDATABASE=... PGUSER=... $0 BACKUP" >&2
  exit 2
fi
backup=$1
[ ! -e "$backup" ] || { echo "error: $backup exists already; give a new name" >&2; exit 1; }
umask 077
pg_dump --format=custom --no-owner --table=save_files --table=storyloom_schema --file="$backup.partial"
# A dump that pg_restore cannot list is no backup.
pg_restore --list "$backup.partial" >/dev/null
mv "$backup.partial" "$backup"
echo "backed up the database $PGDATABASE to $backup"
