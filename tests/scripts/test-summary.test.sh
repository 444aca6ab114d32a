#!/usr/bin/env bash
# The closing line of test.sh over recorded `dotnet test` logs: a plain pass only when every project
# ran to its end without a failure.
set -uo pipefail
here="$(dirname "$(readlink -f "$0")")"
summary="$here/../../scripts/test-summary.sh"
failures=0

expect() {
  local log=$1 status=$2 line=$3 got got_status
  got=$("$summary" "$here/logs/$log")
  got_status=$?
  if [ "$got" != "$line" ] || [ "$got_status" != "$status" ]; then
    echo "test-summary $log: got \"$got\" (exit $got_status), expected \"$line\" (exit $status)" >&2
    failures=$((failures + 1))
  fi
}

expect passed.log 0 "tests: 741 passed, 0 failed, 2 skipped"
expect failed.log 1 "tests: 739 passed, 2 failed, 0 skipped"
expect aborted.log 1 "tests: 741 passed, 0 failed, 0 skipped, run ABORTED in tests/Gantrel.IntegrationTests"
expect silent.log 1 "tests: 512 passed, 0 failed, 0 skipped, run ABORTED in tests/Gantrel.IntegrationTests"
expect cut-short.log 1 "tests: 512 passed, 0 failed, 0 skipped, run ABORTED in tests/Gantrel.IntegrationTests"
expect empty.log 1 "tests: 0 passed, 0 failed, 0 skipped, no test project ran"

if [ "$failures" -ne 0 ]; then
  echo "test-summary: $failures case(s) failed" >&2
  exit 1
fi
echo "test-summary: all cases pass"
