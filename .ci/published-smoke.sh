#!/usr/bin/env bash
# A smoke test of a published storyloom executable: it starts, evaluates, reads and lints the shipped
# series and plays the first episode headless to its end, in a data folder of its own.
# Usage: .ci/published-smoke.sh STORYLOOM
set -euo pipefail
cd "$(dirname "$0")/.."
exe=$1
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
fail() { echo "published app: $1" >&2; exit 1; }

"$exe" --version | grep -Eq '^[0-9]+\.[0-9]+' || fail "--version printed no version"
"$exe" eval 1+1 | grep -q '"result": "2"' || fail "eval 1+1 is not 2"
"$exe" read src/Storyloom/Content/E1-zov.xml | grep -q '"idFirstPassage": "e1_title"' || fail "read of E1 gave no episode"
"$exe" lint >/dev/null || fail "lint of the shipped series found problems"
"$exe" play --data-dir "$data" --device-id smoke-test 2>"$data/play.log" | tail -n 1 | grep -q '"event":"end"' || fail "play did not reach the episode's end"
echo "published app: --version, eval, read, lint and play all ran"
