#!/usr/bin/env bash
# Passes every test on a fresh machine: restores packages, makes Xvfb available where it can,
# checks the formatting, runs the headless tests, then the window tests under Xvfb (or on the desktop's own display).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v xvfb-run >/dev/null 2>&1 && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing Xvfb for the window tests"
  if ! { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null; }; then
    echo "test.sh: apt-get could not install Xvfb" >&2
  fi
fi

dotnet build Umbrel.slnx -c Release -nologo -v quiet
# Layout, unused usings and the analyzers' fixes: the code must already be as `dotnet format` leaves it.
dotnet format Umbrel.slnx --verify-no-changes -v quiet
dotnet test tests/Umbrel.Tests/Umbrel.Tests.csproj -c Release --no-build -nologo

window_tests=(dotnet test tests/Umbrel.WindowTests/Umbrel.WindowTests.csproj -c Release --no-build -nologo)
if command -v xvfb-run >/dev/null 2>&1; then
  # A random first display number: parallel runs that all start at :99 can end up sharing (and losing) one server.
  xvfb-run -a -n $((RANDOM % 20000 + 1000)) -s "-screen 0 1920x1080x24" "${window_tests[@]}"
elif [ -n "${DISPLAY:-}" ]; then
  "${window_tests[@]}"
else
  # Not passing silently: without a display the window tests did not run.
  echo "test.sh: the window tests need Xvfb (apt-get install xvfb xauth, as root) or a desktop display" >&2
  exit 1
fi
