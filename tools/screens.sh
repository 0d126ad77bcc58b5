#!/usr/bin/env bash
# Screenshots of every screen (the game's tour, the framework demo's hub and screens, the level
# demo's stops) at 540x960, 1280x720, 360x640 and 2100x900, in English and Chinese, into DIR, and a
# contact sheet of them as DIR/contact-sheet.png (one row a screen: each size in English, then Chinese). Runs the Release build under Xvfb, JOBS windows
# at a time. Needs xvfb-run and ImageMagick's convert. Run from the repository root:
#   tools/screens.sh DIR [JOBS]
set -euo pipefail
out="${1:?usage: tools/screens.sh DIR [JOBS]}"
jobs="${2:-3}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
dotnet build app/Bounce.App.csproj -c Release -v q -nologo >/dev/null
app="$(pwd)/app/bin/Release/net10.0/Bounce.App"
[ -x "$app" ] || app="dotnet $(pwd)/app/bin/Release/net10.0/Bounce.App.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

sizes="540x960 1280x720 360x640 2100x900"
languages="en zh"

# The game from a first start: the same walk the layout audit's test takes.
game_tour() { # $1 = folder, $2 = size-language
    local d="$1" t="$2"
    cat <<EOF
until privacy 600
wait 20
shot $d/game-privacy-$t.png
click agree
until main 300
wait 40
shot $d/game-main-$t.png
click settings
until settings 120
wait 40
shot $d/game-settings-$t.png
click settings
wait 30
click store
until store 300
wait 60
shot $d/game-store-$t.png
key Escape
until main 300
wait 20
click play
until run 120
wait 60
shot $d/game-run-$t.png
click pause
until pause 120
wait 40
shot $d/game-pause-$t.png
click resume
until run 120
wait 40
key Space
wait 40
key Space
wait 40
key Space
wait 40
key Space
until revive 4000
wait 40
shot $d/game-revive-$t.png
click skip
until results 600
wait 90
shot $d/game-results-$t.png
wait 2
quit
EOF
}

# One line of work a run: name, then the app's arguments.
list="$work/runs.txt"
: > "$list"
for size in $sizes; do
    for lang in $languages; do
        tag="$size-$lang"
        game_tour "$out" "$tag" > "$work/game-$tag.txt"
        echo "game-$tag --frames 9000 --seed 1 --script $work/game-$tag.txt" >> "$list"
        for open in hub daily claim wheel spin gift shop; do
            extra=""; [ "$open" = hub ] || extra="--open $open"
            echo "hub-$open-$tag --frames 60 --framework-demo $extra --screenshot $out/hub-$open-$tag.png" >> "$list"
        done
        for stop in main category list shop settings spread spread-next level pause win lose; do
            echo "levels-$stop-$tag --frames 600 --framework-demo --levels --levels-tour $stop --screenshot $out/levels-$stop-$tag.png" >> "$list"
        done
    done
done

run_one() {
    local name="$1"; shift
    local size lang
    size="$(echo "$name" | grep -oE '[0-9]+x[0-9]+')"
    lang="${name##*-}"
    local data; data="$(mktemp -d)"
    xvfb-run -a -s '-screen 0 2200x1100x24' $app --fixed-speed --window "$size" --language "$lang" \
        --data-dir "$data" --makers-server http://127.0.0.1:9 "$@" >/dev/null 2>&1 \
        || echo "screens: $name failed" >&2
    rm -rf "$data"
}
export -f run_one
export app
# shellcheck disable=SC2016
xargs -P "$jobs" -L 1 bash -c 'run_one "$@"' _ < "$list"

# The sheet: one row a screen, its eight views side by side (each size in English, then Chinese).
cd "$out"
font="$(fc-match -f '%{file}' sans 2>/dev/null || true)"
rows=()
for screen in $(ls *.png | grep -v contact-sheet | sed -E 's/-[0-9]+x[0-9]+-(en|zh)\.png$//' | sort -u); do
    row=()
    for size in $sizes; do for lang in $languages; do
        f="$screen-$size-$lang.png"; [ -f "$f" ] && row+=("$f")
    done; done
    convert "${row[@]}" -resize x160 -bordercolor '#202020' -border 3 +append "$work/row-$screen.png"
    convert "$work/row-$screen.png" -gravity west -background '#202020' ${font:+-font "$font"} -fill white -pointsize 18 \
        -splice 170x0 -annotate +8+0 "$screen" "$work/row-$screen.png"
    rows+=("$work/row-$screen.png")
done
convert "${rows[@]}" -background '#202020' -append +repage -depth 8 -colors 255 contact-sheet.png
echo "screens: $(ls *.png | grep -vc contact-sheet) screenshots and $out/contact-sheet.png"
