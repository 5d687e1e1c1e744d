#!/usr/bin/env bash
# Builds and starts the app. Options pass through, e.g. ./run.sh --gallery or ./run.sh --data-dir /tmp/ebo
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/EboPaint -c Release -- "$@"
