#!/usr/bin/env bash
# Draws the game's icon from shapes (ImageMagick) and writes every size the release packs: PNGs for Linux and
# the window, a multi-size .ico for Windows and an .icns for macOS. The outputs are committed; run this again
# only after changing the drawing.
set -euo pipefail
cd "$(dirname "$0")"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
S=1024
# Background: a rounded square, deep blue to night at the bottom, with a lane of light running into it.
convert -size ${S}x${S} gradient:'#3a3f9e'-'#141737' "$work/grad.png"
convert -size ${S}x${S} xc:none -fill white -draw "roundrectangle 40,40 983,983 190,190" "$work/mask.png"
convert "$work/grad.png" "$work/mask.png" -alpha off -compose CopyOpacity -composite "$work/bg.png"
convert "$work/bg.png" \
  -fill '#ffffff14' -stroke none -draw "polygon 330,983 694,983 560,560 464,560" \
  -fill none -stroke '#ffffff55' -strokewidth 10 -draw "line 300,840 724,840" \
  "$work/base.png"
# The ball's bounce: a dotted arc from the runner's hand to the ball, fading, then the ball with a highlight.
convert "$work/base.png" \
  -fill '#ff7a1a40' -stroke none -draw "circle 500,470 500,440" \
  -fill '#ff7a1a70' -draw "circle 570,380 570,342" \
  -fill '#ff7a1aa0' -draw "circle 650,318 650,272" \
  -fill '#ff7a1a' -draw "circle 760,300 760,188" \
  -fill '#ffb36b' -draw "circle 725,262 725,228" \
  -fill '#fff2e0' -draw "circle 712,248 712,236" \
  "$work/ball.png"
# The runner mid-stride, in the default skin's azure: head, body, arms and legs as round-capped strokes.
convert "$work/ball.png" \
  -fill none -stroke '#2f8cff' -strokewidth 78 -draw "stroke-linecap round stroke-linejoin round \
     line 360,520 320,690 \
     polyline 320,690 410,760 380,860 \
     polyline 320,690 250,770 170,760 \
     polyline 352,560 440,610 500,540 \
     polyline 352,560 270,600 230,680" \
  -fill '#2f8cff' -stroke none -draw "circle 385,430 385,362" \
  -fill '#9cc8ff' -draw "circle 405,410 405,392" \
  "$work/icon-1024.png"
mkdir -p png
for s in 16 24 32 48 64 128 256 512; do
  convert "$work/icon-1024.png" -filter Lanczos -resize ${s}x${s} -strip "png/icon-$s.png"
done
cp "$work/icon-1024.png" png/icon-1024.png
convert png/icon-16.png png/icon-24.png png/icon-32.png png/icon-48.png png/icon-64.png png/icon-128.png png/icon-256.png ricochet-run.ico
python3 make_icns.py ricochet-run.icns png/icon-16.png:icp4 png/icon-32.png:icp5 png/icon-64.png:icp6 png/icon-128.png:ic07 png/icon-256.png:ic08 png/icon-512.png:ic09 png/icon-1024.png:ic10
# The window's own icon, read from the content at start.
cp png/icon-128.png ../../src/Content/Data/Resources/icon.png
