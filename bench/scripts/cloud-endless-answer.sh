#!/usr/bin/env bash
# What an endless answer costs the cloud command line: a server on loopback that answers every request
# with a body that never ends, at a steady rate, and the time and peak memory of `storyloom cloud list`,
# `download sgv/user.sgv` and `upload --all` against it (each should fail at once, at a few dozen MB).
# Arguments: the rate in bytes a second (default 50000000).
set -euo pipefail
cd "$(dirname "$0")/../.."

rate="${1:-50000000}"
work="$(mktemp -d)"
cleanup() {
  [ -n "${server:-}" ] && kill "$server" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

cat > "$work/endless.py" <<'PY'
import socket, sys, threading, time
rate = int(sys.argv[1])
listener = socket.socket()
listener.bind(("127.0.0.1", 0))
listener.listen(16)
print(listener.getsockname()[1], flush=True)
def serve(connection):
    try:
        connection.recv(65536)
        connection.sendall(b"HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n")
        chunk = b"a" * 65536
        while True:
            started = time.time()
            connection.sendall(chunk)
            time.sleep(max(0.0, len(chunk) / rate - (time.time() - started)))
    except OSError:
        pass
    finally:
        connection.close()
while True:
    connection, _ = listener.accept()
    threading.Thread(target=serve, args=(connection,), daemon=True).start()
PY

python3 "$work/endless.py" "$rate" > "$work/port" &
server=$!
for _ in $(seq 50); do [ -s "$work/port" ] && break; sleep 0.1; done

dotnet build -c Release src/Storyloom.Desktop -o "$work/app" >/dev/null
mkdir -p "$work/data/sgv"
printf 'x' > "$work/data/sgv/user.sgv"
export STORYLOOM_Cloud__ServerUrl="http://127.0.0.1:$(cat "$work/port")/" STORYLOOM_Cloud__ApiKey=bench
for command in "list" "download sgv/user.sgv" "upload --all"; do
  # shellcheck disable=SC2086
  /usr/bin/time -f "cloud $command: %e s, peak %M KB" "$work/app/storyloom" cloud $command --data-dir "$work/data" --device-id bench >/dev/null 2>"$work/err" || true
  tail -n 1 "$work/err"
done
