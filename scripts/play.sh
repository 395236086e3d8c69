#!/usr/bin/env bash
# Sets up what is missing, then starts the game in a window. Extra arguments go to the game
# (for example --size 1920x1080 or --fullscreen).
set -euo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "play: no display found; running under a virtual X server (nothing will be visible)" >&2
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/Desktop -c Release -- "$@"
fi
exec dotnet run --project src/Desktop -c Release -- "$@"
