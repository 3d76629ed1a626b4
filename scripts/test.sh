#!/usr/bin/env bash
# Runs every test: the functional ones, then the measurements. The window smoke tests need an X
# display: when there is none, this starts a virtual one (installing Xvfb first when it is missing
# and we may install).
set -euo pipefail
cd "$(dirname "$0")/.."

started_xvfb=""
cleanup() { [ -n "$started_xvfb" ] && kill "$started_xvfb" 2>/dev/null || true; }
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
      echo "Installing Xvfb for the window tests..."
      apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xvfb xauth >/dev/null
    else
      echo "No display and no Xvfb: window tests will be skipped. Install the xvfb package to run them."
    fi
  fi
  if command -v Xvfb >/dev/null 2>&1; then
    for n in $(seq 90 120); do
      [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
      Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
      started_xvfb=$!
      for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
      export DISPLAY=":$n"
      break
    done
  fi
fi

# Functional tests first: these decide the run.
dotnet test Valtrix.slnx --nologo --filter "Category!=Measurement" "$@"

# Then the measurements (wall-clock budgets, bytes allocated per frame), on their own: they depend on
# the machine and how loaded it is, so by default they report and do not fail the run. Set
# VALTRIX_STRICT_MEASUREMENTS=1 to make a failed measurement fail it too.
echo
echo "Measurements (wall-clock budgets and allocation figures):"
set +e
dotnet test Valtrix.slnx --nologo --no-build --filter "Category=Measurement" "$@"
measured=$?
set -e
if [ "$measured" -ne 0 ]; then
  if [ "${VALTRIX_STRICT_MEASUREMENTS:-0}" = 1 ]; then
    echo "Measurements failed (VALTRIX_STRICT_MEASUREMENTS=1)." >&2
    exit "$measured"
  fi
  echo "WARNING: some measurements failed; the functional tests passed. See the lines above." >&2
else
  echo "Measurements: all within their budgets."
fi
