#!/usr/bin/env bash
# Builds and starts the app. Options pass through, e.g. ./run.sh --gallery or ./run.sh --data-dir /tmp/ebo
set -euo pipefail
cd "$(dirname "$0")"
# The build fetches the app's typeface from the npm registry.
command -v npm >/dev/null 2>&1 || scripts/apt-install.sh npm
exec dotnet run --project src/EboPaint -c Release -- "$@"
