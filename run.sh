#!/usr/bin/env bash
# Runs the browser: installs the Debian packages it needs when this user may, builds, and starts the
# desktop program in a window. Options after the command go to the program (see README.md).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")"
source scripts/packages.sh

ensure_packages "${RUN_PACKAGES[@]}" || echo "gantrel: going on without them; some features will report that they are unavailable" >&2

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "gantrel: no display found (DISPLAY is not set); start it from a desktop session," >&2
  echo "gantrel: or run it on a virtual one: xvfb-run -a -s '-screen 0 1920x1080x24' ./run.sh" >&2
  exit 1
fi

# Published with ReadyToRun code: the start-up then runs precompiled code instead of waiting for the JIT.
dotnet publish -c Release -v quiet -nologo --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
  -o src/Gantrel.Desktop/bin/Release/net10.0/ready-to-run src/Gantrel.Desktop/Gantrel.Desktop.csproj
exec dotnet src/Gantrel.Desktop/bin/Release/net10.0/ready-to-run/Gantrel.Desktop.dll "$@"
