#!/usr/bin/env bash
# Builds everything and runs every test (the window tests under virtual X screens), then prints
# "N passed, N failed" summed from the test results.
set -uo pipefail
cd "$(dirname "$0")"

scripts/install-deps.sh || exit 1
command -v dotnet >/dev/null || { echo "dotnet (the .NET 10 SDK) is not on PATH"; exit 1; }

results=artifacts/test-results
rm -rf "$results"
dotnet build CrowdCruiser.sln -c Debug -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

# One test project after the other, each on a virtual screen of its own: two test hosts opening
# windows on one screen at the same time made window starts fail at random.
status=0
for project in tests/*/*.csproj; do
  xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet test "$project" -c Debug --no-build -nologo --logger trx --results-directory "$results" || status=1
done

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  failed=1
fi
echo "$passed passed, $failed failed"
exit "$status"
