#!/usr/bin/env bash
# sqlite-backup.sh DATABASE BACKUP: a consistent copy of the server's SQLite file while it runs
# (SQLite's online backup: readers and the server's writes go on meanwhile), checked before it is
# called done, and private (0600) like the database. Needs the sqlite3 command (Debian: sqlite3).
set -euo pipefail
if [ $# -ne 2 ]; then
  echo "usage: $0 DATABASE BACKUP   (DATABASE is Cloud:DataDir/storyloom-cloud.db)" >&2
  exit 2
fi
database=$1 backup=$2
[ -f "$database" ] || { echo "error: $database does not exist" >&2; exit 1; }
[ ! -e "$backup" ] || { echo "error: $backup exists already; give a new name" >&2; exit 1; }
case "$backup" in *\"*|*$'\n'*) echo "error: the backup's name may not hold a double quote or a newline" >&2; exit 1 ;; esac

umask 077
partial="$backup.partial"
trap 'rm -f "$partial"' EXIT
# Wait up to 30 s for a writer's lock rather than fail at the first busy moment.
sqlite3 "$database" ".timeout 30000" ".backup \"$partial\""
check=$(sqlite3 "$partial" "PRAGMA integrity_check")
[ "$check" = ok ] || { echo "error: the copy does not check out: $check" >&2; exit 1; }
mv "$partial" "$backup"
trap - EXIT
echo "backed up $(sqlite3 "$backup" "SELECT count(*) FROM save_files") files to $backup"
