#!/usr/bin/env bash
# Runs the whole test suite. Installs the few system tools the build and the tests use (npm, which fetches
# the typeface, Info-ZIP for archive interoperability, Xvfb, XTest and xdotool for the window tests, strace for the
# durability test, PostgreSQL for the content server's tests, which start a throwaway cluster of their own, and
# Redis for the multiplayer server's scale-out tests, which start a throwaway server of their own) when they are missing.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v npm >/dev/null 2>&1 || need+=(npm)
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v unzip >/dev/null 2>&1 || need+=(unzip)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# The durability test watches the order of a writer's system calls.
command -v strace >/dev/null 2>&1 || need+=(strace)
# The window tests type through XTest (the sound playback test skips itself without ALSA).
ldconfig -p | grep 'libXtst\.so\.6' >/dev/null || need+=(libxtst6)
# The menu's window test clicks with xdotool.
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
if [ ${#need[@]} -gt 0 ]; then scripts/apt-install.sh "${need[@]}"; fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test EboPaint.slnx -c Release --nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One closing line for the whole run, summed over the test projects.
awk '
  /(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+/ {
    gsub(",", ""); for (i = 1; i <= NF; i++) {
      if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1)
    }
  }
  END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
