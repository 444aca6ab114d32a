#!/usr/bin/env bash
# Runs the whole test suite: installs the Debian packages the tests need when this user may, builds,
# and runs the unit and integration tests. Tests that need a display get a virtual one (Xvfb) when
# there is no display.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")"
source scripts/packages.sh

if ! ensure_packages "${RUN_PACKAGES[@]}" "${TEST_PACKAGES[@]}"; then
  if [ "${CI:-}" = "true" ]; then
    echo "gantrel: CI needs every test package; stopping." >&2
    exit 1
  fi
  echo "gantrel: going on; tests that need the missing packages will fail" >&2
fi

if [ "${CI:-}" = "true" ]; then
  # In CI nothing may be skipped silently: the real browser and the virtual display must be there.
  command -v chromium >/dev/null || { echo "gantrel: CI: chromium is not installed" >&2; exit 1; }
  command -v Xvfb >/dev/null || { echo "gantrel: CI: Xvfb is not installed" >&2; exit 1; }
fi

if [ -z "${DISPLAY:-}" ]; then
  # The window tests need a display: run the rest of this script on a virtual one.
  exec xvfb-run -a -s "-screen 0 1920x1080x24 -nolisten tcp" "$0" "$@"
fi

dotnet build -c Release -v quiet -nologo Gantrel.slnx

# The code keeps the style .editorconfig describes; `dotnet format Gantrel.slnx` puts it right.
if ! dotnet format Gantrel.slnx --verify-no-changes -v quiet; then
  echo "gantrel: the code is not formatted as .editorconfig says; run: dotnet format Gantrel.slnx" >&2
  exit 1
fi

# The closing line's own check over recorded logs: a broken summary must not hide a broken run.
tests/scripts/test-summary.test.sh

run_tests() {
  local log project status
  log=$(mktemp)
  for project in tests/Gantrel.Tests tests/Gantrel.IntegrationTests; do
    echo "gantrel-test-project $project" >>"$log"
    status=0
    dotnet test "$project" -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=$?
    echo "gantrel-test-exit $status" >>"$log"
  done
  # One closing line over both test projects; non-zero when a test failed or a run was aborted.
  status=0
  scripts/test-summary.sh "$log" || status=$?
  rm -f "$log"
  return $status
}

run_tests
