#!/usr/bin/env bash
# Installs what the window, the window tests and the sound checks need on Debian/Ubuntu:
# a virtual display, OpenGL (Mesa), X11 libraries raylib loads at run time, a Korean font, sox, and
# PulseAudio with its tools (the sound test records the game through a private server's null sink).
set -euo pipefail
packages=(xvfb xauth fonts-nanum fontconfig libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxcomposite1 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 sox pulseaudio pulseaudio-utils)
missing=()
for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then
    echo "install-deps: everything is installed"
    exit 0
fi
if ! command -v apt-get >/dev/null 2>&1; then
    echo "install-deps: no apt-get here; install by hand: ${missing[*]}" >&2
    exit 1
fi
SUDO=""
if [ "$(id -u)" -ne 0 ]; then
    # -n: fail at once instead of waiting for a password nobody will type (CI has no terminal).
    if ! command -v sudo >/dev/null 2>&1; then
        echo "install-deps: not root and no sudo; install by hand: ${missing[*]}" >&2
        exit 1
    fi
    SUDO="sudo -n"
fi
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -q
$SUDO apt-get install -y -q --no-install-recommends "${missing[@]}"
