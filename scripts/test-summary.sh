#!/usr/bin/env bash
# Reads the log that test.sh keeps of its `dotnet test` runs and prints one closing line over all of
# them; exits 1 when a test failed or a run did not finish. A project's section starts with a line
# "gantrel-test-project PATH" and ends with "gantrel-test-exit STATUS".
#
# A run counts as aborted when dotnet test says so (a crashed test host), when it printed no result
# line, or when it exited non-zero without a failed test: its tests did not all run, so the line
# never reads as a plain pass.
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: $0 LOG" >&2; exit 2; }

awk '
  function close_project() {
    if (project == "") return
    if (aborted || !results || (status != 0 && project_failed == 0)) {
      broken = broken (broken == "" ? "" : ", ") project
    }
    project = ""
  }
  /^gantrel-test-project / { close_project(); seen++; project = $2; aborted = 0; results = 0; status = -1; project_failed = 0; next }
  /^gantrel-test-exit / { status = $2 + 0; close_project(); next }
  /Test Run Aborted|test run was aborted|Test host process crashed/ { aborted = 1 }
  /(Passed|Failed)! +- +Failed:/ {
    results = 1
    line = $0; gsub(",", "", line); n = split(line, field, " ")
    for (i = 1; i < n; i++) {
      if (field[i] == "Failed:") { f += field[i+1]; project_failed += field[i+1] }
      if (field[i] == "Passed:") p += field[i+1]
      if (field[i] == "Skipped:") s += field[i+1]
    }
  }
  END {
    # A section without its exit line: test.sh itself was stopped mid-run.
    if (project != "") { aborted = 1; close_project() }
    printf "tests: %d passed, %d failed, %d skipped", p, f, s
    if (broken != "") printf ", run ABORTED in %s", broken
    if (!seen) printf ", no test project ran"
    printf "\n"
    exit (f > 0 || broken != "" || !seen) ? 1 : 0
  }' "$1"
