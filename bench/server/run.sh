#!/usr/bin/env bash
# Throughput of the content server on loopback at 64 connections (wrk): the configuration, a first article
# page and a package file, on SQLite and (when PostgreSQL is installed) on a throwaway cluster.
# Usage: bench/server/run.sh [seconds per run, default 10]
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=${1:-10}
command -v wrk >/dev/null || { echo "install wrk (apt-get install wrk)"; exit 1; }
dotnet build src/EboPaint.Server -c Release -nologo -v q >/dev/null
dotnet build src/EboPaint -c Release -nologo -v q >/dev/null
server=src/EboPaint.Server/bin/Release/net10.0/linux-x64/EboPaint.Server.dll
library=src/EboPaint/bin/Release/net10.0/linux-x64/library
work=$(mktemp -d)
trap 'kill $pid 2>/dev/null || true; rm -rf "$work"' EXIT

run() { # name body
  BODY="$2" wrk -t4 -c64 -d"${secs}s" --latency -s bench/server/form.lua "http://127.0.0.1:$port/ebo/PostVantusv2.ashx" \
    | awk -v n="$1" '/Requests\/sec/ {r=$2} /^ +50%/ {p50=$2} /^ +99%/ {p99=$2} END {printf "%-28s %10s req/s  p50 %8s  p99 %8s\n", n, r, p50, p99}'
}

bench() { # label, extra args
  port=$(( 20000 + RANDOM % 20000 ))
  dotnet "$server" --urls "http://127.0.0.1:$port" --Library:Path "$library" --Logging:LogLevel:Default=Warning "$@" >"$work/server.log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do curl -sf -d RQAction=4001 "http://127.0.0.1:$port/ebo/PostVantusv2.ashx" >/dev/null && break; sleep 0.3; done
  echo "== $1"
  run "configuration" "RQAction=4001"
  run "first article page" "RQAction=4105&CategoryID=1&Target=1401"
  run "package file (raw_1001)" "RQAction=4109&ArticleID=1001"
  run "floor: ping (fixed body)" "RQAction=4115"
  kill $pid; wait $pid 2>/dev/null || true
}

bench "SQLite" --Storage:ConnectionString "Data Source=$work/content.db"
