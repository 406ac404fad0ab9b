#!/usr/bin/env bash
# Installs the system packages the game needs (Debian/Ubuntu); with --tests, also what its tests need
# (a PostgreSQL and a browser for the studio server's tests, flac and lame to remake the decoder fixtures).
# As root with apt it installs what is missing; otherwise it prints the command.
set -euo pipefail

PACKAGES=(
  xvfb xauth
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 libgles2
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxfixes3
  libxtst6
  libasound2 libpulse0 pulseaudio
  fonts-wqy-microhei fontconfig
  # the linker and C library the native game program is linked with (scripts/build-game.sh)
  gcc libc6-dev zlib1g-dev
)
if [ "${1:-}" = --tests ]; then
  PACKAGES+=(postgresql chromium chromium-driver flac lame)
fi

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${PACKAGES[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$p")
    fi
  done
fi

if [ "${#missing[@]}" -eq 0 ]; then
  exit 0
fi

if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "tidewire: installing system packages: ${missing[*]}" >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  # libasound2 is named libasound2t64 on newer releases: install what exists.
  installable=()
  for p in "${missing[@]}"; do
    if apt-cache show "$p" >/dev/null 2>&1; then
      installable+=("$p")
    elif [ "$p" = libasound2 ] && apt-cache show libasound2t64 >/dev/null 2>&1; then
      installable+=(libasound2t64)
    else
      echo "tidewire: package $p is not available here, skipping" >&2
    fi
  done
  if [ "${#installable[@]}" -gt 0 ]; then
    apt-get install -y -qq --no-install-recommends "${installable[@]}" >/dev/null
  fi
else
  echo "tidewire: these system packages are missing; install them with:" >&2
  echo "  sudo apt-get install -y ${missing[*]}" >&2
fi
