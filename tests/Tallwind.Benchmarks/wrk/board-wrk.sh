#!/usr/bin/env bash
# Measures a built board service with wrk on loopback: health, reads of the first 20 lines and of the
# whole board of a board holding RECORDS records, and adds of names never posted before.
#   board-wrk.sh DLL sqlite|postgres [REPEATS]
# DLL is a built Tallwind.Leaderboard.dll; postgres needs TALLWIND_TEST_POSTGRES (a server whose user
# may create databases). Each repeat runs on a fresh store. WRK_ARGS overrides "-t4 -c64 -d15s".
set -euo pipefail

dll=$1
kind=$2
repeats=${3:-3}
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
wrk_args=${WRK_ARGS:--t4 -c64 -d15s}
threads=$(sed -n 's/.*-t\([0-9]*\).*/\1/p' <<<"$wrk_args")
export RECORDS=${RECORDS:-10000} THREADS=${threads:-4}
work="$(mktemp -d)"
service=""
database=""

psql_server() {
    local conn=$TALLWIND_TEST_POSTGRES host port user
    host=$(sed -n 's/.*Host=\([^;]*\).*/\1/p' <<<"$conn")
    port=$(sed -n 's/.*Port=\([^;]*\).*/\1/p' <<<"$conn")
    user=$(sed -n 's/.*Username=\([^;]*\).*/\1/p' <<<"$conn")
    psql -q -h "$host" -p "${port:-5432}" -U "$user" -d postgres -c "$1"
}

finish() {
    [ -n "$service" ] && kill "$service" 2>/dev/null && wait "$service" 2>/dev/null || true
    [ -n "$database" ] && psql_server "DROP DATABASE IF EXISTS $database WITH (FORCE)" || true
    rm -rf "$work"
}
trap finish EXIT

figures() {
    # requests/s, p50, p99 and the errors of a wrk report
    awk '/Requests\/sec/ {rps=$2} /^ +50%/ {p50=$2} /^ +99%/ {p99=$2} /Non-2xx/ {bad=$NF} /Socket errors/ {sock=$0}
         END {printf "%8.0f req/s  p50 %-8s p99 %-8s non-2xx %s %s\n", rps, p50, p99, bad+0, sock}'
}

for run in $(seq 1 "$repeats"); do
    if [ "$kind" = sqlite ]; then
        store="sqlite:$work/run$run/leaderboard.db"
    else
        database="tallwind_wrk_$$_$run"
        psql_server "CREATE DATABASE $database"
        store="postgres:$(sed "s/Database=[^;]*/Database=$database/" <<<"$TALLWIND_TEST_POSTGRES")"
    fi
    read_codes=$(dotnet exec "$dll" board create --store "$store")
    add_codes=$(dotnet exec "$dll" board create --store "$store")
    code() { sed -n "s/.*\"$2\": \"\([^\"]*\)\".*/\1/p" <<<"$1"; }

    dotnet exec "$dll" serve --urls http://127.0.0.1:0 --store "$store" --rate-limit 0 >"$work/serve.log" 2>&1 &
    service=$!
    until base=$(sed -n 's/^Serving boards at \([^ ]*\) .*/\1/p' "$work/serve.log") && [ -n "$base" ]; do
        kill -0 "$service" 2>/dev/null || { cat "$work/serve.log" >&2; exit 1; }
        sleep 0.2
    done
    # The request log goes nowhere while measuring, as it would to a fast log collector.
    : >"$work/serve.log"
    root=${base%/lb/}

    BOARD_PRIVATE=$(code "$read_codes" private) wrk $wrk_args -s "$here/fill.lua" "$root" >/dev/null
    lines=$(curl -s "$base$(code "$read_codes" public)/pipe" | wc -l)
    echo "run $run ($kind, board of $lines records), load average $(cut -d' ' -f1-3 /proc/loadavg)"
    printf '  health    '; wrk $wrk_args --latency "$base"health | figures
    printf '  pipe/20   '; wrk $wrk_args --latency "$base$(code "$read_codes" public)/pipe/20" | figures
    printf '  pipe      '; wrk $wrk_args --latency "$base$(code "$read_codes" public)/pipe" | figures
    printf '  adds      '; BOARD_PRIVATE=$(code "$add_codes" private) RUN="r$run" wrk $wrk_args --latency -s "$here/adds.lua" "$root" | figures
    added=$(curl -s "$base$(code "$add_codes" public)/pipe" | wc -l)
    echo "  the added board holds $added records; load average $(cut -d' ' -f1-3 /proc/loadavg)"

    kill "$service"; wait "$service" 2>/dev/null || true; service=""
    if [ -n "$database" ]; then psql_server "DROP DATABASE $database WITH (FORCE)"; database=""; fi
done
