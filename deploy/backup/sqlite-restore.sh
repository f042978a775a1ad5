#!/usr/bin/env bash
# sqlite-restore.sh BACKUP DATA_DIR: puts a backup made by sqlite-backup.sh back as the server's
# database. Stop the server first. The database it replaces (with its -wal and -shm files) is moved
# aside, not deleted, under the name it had plus ".before-restore-" and the time.
set -euo pipefail
if [ $# -ne 2 ]; then
  echo "usage: $0 BACKUP DATA_DIR   (DATA_DIR is the server's Cloud:DataDir)" >&2
  exit 2
fi
backup=$1 dir=$2
database="$dir/storyloom-cloud.db"
[ -f "$backup" ] || { echo "error: $backup does not exist" >&2; exit 1; }
check=$(sqlite3 "$backup" "PRAGMA integrity_check")
[ "$check" = ok ] || { echo "error: $backup does not check out: $check" >&2; exit 1; }
if command -v fuser >/dev/null 2>&1 && [ -e "$database" ] && fuser -s "$database" 2>/dev/null; then
  echo "error: $database is open in a running process; stop the server first" >&2
  exit 1
fi

umask 077
mkdir -p "$dir"
stamp=$(date -u +%Y%m%dT%H%M%SZ)
for file in "$database" "$database-wal" "$database-shm"; do
  if [ -e "$file" ]; then mv "$file" "$file.before-restore-$stamp"; fi
done
cp "$backup" "$database.partial"
chmod 600 "$database.partial"
mv "$database.partial" "$database"
echo "restored $(sqlite3 "$database" "SELECT count(*) FROM save_files") files into $database"
