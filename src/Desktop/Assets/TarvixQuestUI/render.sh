#!/bin/sh
# Renders the images from their SVG sources (needs rsvg-convert). All of them lie on white.
set -eu
cd "$(dirname "$0")"
for source in TarvixLogo.svg *Hero.svg; do
  rsvg-convert --background-color white --output "${source%.svg}.png" "$source"
done
