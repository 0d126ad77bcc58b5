#!/usr/bin/env bash
# Draws the game's icon (the ball over columns, in the first level's colours) at the sizes the
# desktop's hicolor theme uses. Needs ImageMagick's convert. Run from the repository root.
set -euo pipefail
out=assets/icons
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
S=512
# Sky: the dusk gradient, in a rounded square.
convert -size ${S}x${S} gradient:'#5a3a7a'-'#2a1640' "$tmp/sky.png"
convert -size ${S}x${S} xc:none -fill white -draw "roundrectangle 16,16 495,495 96,96" "$tmp/mask.png"
# Columns: coral tops fading to purple below, a gap in the middle, lighter top faces.
convert -size 100x300 gradient:'#f07a5a'-'#6a2a70' "$tmp/col.png"
convert "$tmp/sky.png" \
    \( -size ${S}x${S} xc:none -fill '#7a4a9a' \
       -draw "rectangle 40,250 100,512" -draw "rectangle 400,230 470,512" \) -composite \
    "$tmp/col.png" -geometry +40+300 -composite \
    "$tmp/col.png" -geometry +145+300 -composite \
    "$tmp/col.png" -geometry +320+330 -composite \
    -fill '#ffa07a' -draw "rectangle 40,296 245,306" -draw "rectangle 320,326 420,336" \
    -stroke '#5a2a60' -strokewidth 4 -draw "line 142,300 142,512" -draw "line 372,330 372,512" -stroke none \
    -fill 'rgba(255,255,255,0.35)' -draw "polygon 200,240 300,120 318,138 222,254" \
    -fill '#f4f4f8' -draw "circle 318,118 318,70" \
    -fill '#dcdce6' -draw "circle 322,124 322,84" \
    -fill '#ffffff' -draw "circle 306,102 306,86" \
    "$tmp/art.png"
convert "$tmp/art.png" "$tmp/mask.png" -alpha off -compose CopyOpacity -composite "$tmp/icon.png"
for size in 256 128 64 48; do
    convert "$tmp/icon.png" -resize ${size}x${size} -depth 8 -strip "$out/bounce-$size.png"
done
