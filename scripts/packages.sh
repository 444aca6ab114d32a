# Debian packages the browser and its tests use, and a helper that installs the missing ones.
# Sourced by run.sh, test.sh and .ci/run.

# What the browser needs at run time: the page engine, a font for labels, OpenGL and the X
# libraries the window loads, the offline speech recognizer with its English model, and the sound
# library that records from the microphone.
RUN_PACKAGES=(chromium fonts-dejavu-core libgl1 libgl1-mesa-dri libx11-6 libxi6 libxrandr2 libxinerama1 libxcursor1 libpocketsphinx3 pocketsphinx-en-us libasound2)
# What the tests need on top: a virtual display, X input, software OpenGL, recorded speech and a
# window manager with a panel.
TEST_PACKAGES=(xvfb xauth xdotool x11-utils xclip libgl1-mesa-dri libglx-mesa0 pocketsphinx-testdata icewm)

missing_packages() {
  local pkg
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || echo "$pkg"
  done
}

# Installs what is missing when this user may (root, or sudo without a password); otherwise says
# what to install and returns 1.
ensure_packages() {
  local missing
  missing=$(missing_packages "$@" | tr '\n' ' ')
  [ -z "${missing// /}" ] && return 0
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
      sudo="sudo -n"
    else
      echo "gantrel: missing Debian packages: $missing" >&2
      echo "gantrel: install them with: sudo apt-get install $missing" >&2
      return 1
    fi
  fi
  echo "gantrel: installing $missing" >&2
  # The package lists of a fresh machine are empty: update them first. The installer's chatter stays
  # out of the test output unless it fails.
  local out
  out=$(mktemp)
  if ! { $sudo apt-get update -q && $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -q $missing; } >"$out" 2>&1; then
    cat "$out" >&2
    rm -f "$out"
    echo "gantrel: installing $missing failed" >&2
    return 1
  fi
  rm -f "$out"
}
