#!/usr/bin/env bash
# Runs the benchmarks (tests/Tallwind.Benchmarks) and prints each one's median time and bytes allocated
# per operation as a ratio to the figures remembered in tests/Tallwind.Benchmarks/baseline.json, so a
# regression shows as a number. A tool, not a check: it exits 0 whatever the ratios are.
#
#   tools/bench.sh                      every benchmark, BenchmarkDotNet's default job (about 20 minutes)
#   tools/bench.sh --filter '*Store*'   only some (BenchmarkDotNet's options pass through)
#   tools/bench.sh --save [...]         also write this run's figures into the baseline; benchmarks left
#                                       out of the run keep theirs
#
# Times are only comparable on the machine the baseline was recorded on (the first two lines of the
# table say where each ran); on a busy machine compare the same benchmark run twice before trusting a ratio.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
baseline=tests/Tallwind.Benchmarks/baseline.json
project=tests/Tallwind.Benchmarks

save=false
filtered=false
passed=()
while [ $# -gt 0 ]; do
    case "$1" in
        --save) save=true ;;
        -h|--help) sed -n '2,13p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
        --filter) filtered=true; passed+=("$1") ;;
        *) passed+=("$1") ;;
    esac
    shift
done
if ! $filtered; then
    passed+=(--filter '*')
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/tallwind-bench-XXXXXX")
echo "Running the benchmarks; BenchmarkDotNet's own output goes to $work/run.log"
dotnet build -c Release "$project" -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
if ! dotnet run -c Release --no-build --project "$project" -- "${passed[@]}" --exporters json --artifacts "$work" >"$work/run.log" 2>&1; then
    tail -n 30 "$work/run.log"
    exit 1
fi

dotnet run -c Release --no-build --project "$project" -- baseline compare "$work/results" "$baseline" || true
if $save; then
    dotnet run -c Release --no-build --project "$project" -- baseline save "$work/results" "$baseline"
fi
