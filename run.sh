#!/usr/bin/env bash
# Builds Tarvix Padmora and starts it. The options are the application's: see ./run.sh --help.
set -euo pipefail
root=$(cd "$(dirname "$0")" && pwd)
source "$root/scripts/setup.sh"

require_packages "${window_packages[@]}"
build "$root/src/Desktop"
tarvix=(dotnet "$root/artifacts/bin/Tarvix.Desktop/release/tarvix.dll")

if [[ $OSTYPE != linux* || -n ${DISPLAY:-}${WAYLAND_DISPLAY:-} || " $* " =~ \ (-h|--help|--version)\  ]]; then
    exec "${tarvix[@]}" "$@"
fi

echo "There is no display, so this runs on a virtual screen and saves a screenshot."
require_packages "${virtual_screen_packages[@]}"
[[ " $* " =~ \ --exit-after[\ =] ]] || set -- "$@" --exit-after 4
[[ " $* " =~ \ --screenshot[\ =] ]] || set -- "$@" --screenshot "$root/artifacts/screenshot.png"
on_virtual_screen "${tarvix[@]}" "$@"
