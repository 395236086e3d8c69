#!/usr/bin/env bash
# Installs the system libraries the game and its tests need on a fresh Debian machine
# (the .NET SDK itself is expected). Only what is missing is installed.
set -euo pipefail

need=()
for pkg in xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libasound2 fontconfig fonts-dejavu-core; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ "${#need[@]}" -gt 0 ]; then
  echo "setup: installing ${need[*]}"
  sudo_cmd=""
  if [ "$(id -u)" -ne 0 ]; then sudo_cmd="sudo"; fi
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
fi
dotnet restore CamberCity.slnx --verbosity quiet
