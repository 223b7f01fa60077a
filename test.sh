#!/usr/bin/env bash
# Passes every test on a fresh machine: restores packages, makes Xvfb available where it can,
# runs the headless tests, then the window tests under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing Xvfb for the window tests"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null
  else
    echo "test.sh: xvfb-run is missing and cannot be installed here; window tests will be skipped" >&2
  fi
fi

dotnet build Umbrel.slnx -c Release -nologo -v quiet
dotnet test tests/Umbrel.Tests/Umbrel.Tests.csproj -c Release --no-build -nologo

if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test tests/Umbrel.WindowTests/Umbrel.WindowTests.csproj -c Release --no-build -nologo
fi
