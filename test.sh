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

run_tests() {
  local log status=0
  log=$(mktemp)
  for project in tests/Gantrel.Tests tests/Gantrel.IntegrationTests; do
    dotnet test "$project" -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=1
  done
  # One closing line over both test projects.
  awk '/(Passed|Failed)! +- +Failed:/ {
         gsub(",", ""); for (i = 1; i <= NF; i++) {
           if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
       END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
  rm -f "$log"
  return $status
}

run_tests
