#!/usr/bin/env bash
# Synthesises every sound of the game into assets/sounds/ with sox: mono 22050 Hz 16-bit WAV.
# Deterministic apart from sox's noise generators; rerun after changing a recipe.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT=assets/sounds
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
mkdir -p "$OUT"
FMT=(-r 22050 -c 1 -b 16)

# gen FILE SECONDS SYNTH-ARGS... [-- EFFECTS...]: one synthesised voice.
gen() {
    local file=$1 len=$2; shift 2
    local synth=() fx=()
    while [ $# -gt 0 ] && [ "$1" != "--" ]; do synth+=("$1"); shift; done
    [ $# -gt 0 ] && shift
    fx=("$@")
    sox -n "${FMT[@]}" "$file" synth "$len" "${synth[@]}" gain -6 "${fx[@]}"
}
# mix OUT IN...: sums voices, then normalises to -3 dBFS.
mix() { local out=$1; shift; if [ $# -gt 1 ]; then sox -m "$@" "${FMT[@]}" "$out" gain -n -3; else sox "$1" "${FMT[@]}" "$out" gain -n -3; fi; }
# seq OUT IN...: plays voices one after another, normalised.
seq_() { local out=$1; shift; sox "$@" "${FMT[@]}" "$out" gain -n -3; }
note() { # note FILE SECONDS TYPE FREQ: one note with a short attack and a decaying tail
    gen "$1" "$2" "$3" "$4" -- fade q 0.005 "$2" "$(awk "BEGIN{print $2*0.7}")"
}

# Landings: a low thump falling in pitch plus a soft click, three variants.
i=1
for f in 220:70 260:85 185:60; do
    hi=${f%:*}; lo=${f#*:}
    gen "$TMP/t.wav" 0.16 sine "$hi-$lo" -- fade q 0.002 0.16 0.13
    gen "$TMP/c.wav" 0.03 brownnoise -- lowpass 2500 fade q 0 0.03 0.028 pad 0 0.13
    mix "$OUT/hit_$i.wav" "$TMP/t.wav" "$TMP/c.wav"
    i=$((i + 1))
done

# Jump platform: a springy rising boing.
gen "$TMP/a.wav" 0.4 sine 160-760 -- tremolo 14 40 fade q 0.005 0.4 0.3
gen "$TMP/b.wav" 0.4 triangle 80-380 -- fade q 0.005 0.4 0.3
mix "$OUT/jump_platform.wav" "$TMP/a.wav" "$TMP/b.wav"

# Invisible platform: a glassy two-tone chime.
gen "$TMP/a.wav" 0.5 sine 1320 -- fade q 0.002 0.5 0.48
gen "$TMP/b.wav" 0.5 sine 1987 -- fade q 0.002 0.5 0.45
gen "$TMP/c.wav" 0.5 sine 2640 -- fade q 0.002 0.5 0.3 gain -8
mix "$OUT/invisible_platform.wav" "$TMP/a.wav" "$TMP/b.wav" "$TMP/c.wav"

# Portal: a swirling whoosh over a rising tone.
gen "$TMP/a.wav" 0.9 pinknoise -- bandpass 900 1.2q phaser 0.8 0.74 3 0.4 0.5 -t fade q 0.25 0.9 0.4
gen "$TMP/b.wav" 0.9 sine 260-1300 -- tremolo 9 60 fade q 0.1 0.9 0.5 gain -4
mix "$OUT/portal.wav" "$TMP/a.wav" "$TMP/b.wav"

# Energy field: an electric buzz.
gen "$TMP/a.wav" 0.7 sawtooth 110 -- lowpass 1600 tremolo 22 70 fade q 0.02 0.7 0.25
gen "$TMP/b.wav" 0.7 square 221 -- lowpass 900 fade q 0.02 0.7 0.25 gain -9
mix "$OUT/energy_field.wav" "$TMP/a.wav" "$TMP/b.wav"

# Power-up pickup: a quick rising arpeggio.
n=0; parts=()
for f in 1047 1319 1568 2093; do note "$TMP/p$n.wav" 0.07 square $f; parts+=("$TMP/p$n.wav"); n=$((n + 1)); done
note "$TMP/p$n.wav" 0.25 square 2637; parts+=("$TMP/p$n.wav")
seq_ "$TMP/a.wav" "${parts[@]}"
sox "$TMP/a.wav" "${FMT[@]}" "$OUT/power_up_pickup.wav" gain -6 lowpass 6000 gain -n -3

# Coin: the classic two-step ding.
note "$TMP/a.wav" 0.07 square 988
note "$TMP/b.wav" 0.3 square 1319
seq_ "$TMP/c.wav" "$TMP/a.wav" "$TMP/b.wav"
sox "$TMP/c.wav" "${FMT[@]}" "$OUT/coin.wav" gain -6 lowpass 5000 gain -n -3

# Game over: three falling notes.
note "$TMP/a.wav" 0.22 triangle 392
note "$TMP/b.wav" 0.22 triangle 330
note "$TMP/c.wav" 0.6 triangle 262
seq_ "$OUT/game_over.wav" "$TMP/a.wav" "$TMP/b.wav" "$TMP/c.wav"

# Scream: a rough voice-like cry sliding down.
gen "$TMP/a.wav" 1.1 sawtooth 760-330 -- overdrive 12 bandpass 1100 1.4q tremolo 7 35 fade q 0.05 1.1 0.5
gen "$TMP/b.wav" 1.1 sawtooth 1510-660 -- bandpass 2400 2q fade q 0.05 1.1 0.5 gain -6
mix "$OUT/scream.wav" "$TMP/a.wav" "$TMP/b.wav"

# Button click: a short tick.
gen "$TMP/a.wav" 0.04 square 1800 -- lowpass 4000 fade q 0 0.04 0.035
mix "$OUT/button_click.wav" "$TMP/a.wav"

# Spin wheel: ticks slowing down.
parts=(); gap=0.05
for n in $(seq 1 16); do
    gen "$TMP/s$n.wav" 0.02 square 2200 -- fade q 0 0.02 0.018 pad 0 "$gap"
    parts+=("$TMP/s$n.wav")
    gap=$(awk "BEGIN{print $gap*1.14}")
done
seq_ "$OUT/spin_wheel.wav" "${parts[@]}"

# Reward: a bright chord arpeggio with a chime on top.
parts=(); n=0
for f in 523 659 784 1047; do note "$TMP/r$n.wav" 0.09 triangle $f; parts+=("$TMP/r$n.wav"); n=$((n + 1)); done
seq_ "$TMP/a.wav" "${parts[@]}"
gen "$TMP/b.wav" 0.8 sine 2093 -- fade q 0.002 0.8 0.75 pad 0.36 0
sox "$TMP/a.wav" "$TMP/c.wav" pad 0 0.8
mix "$OUT/reward.wav" "$TMP/c.wav" "$TMP/b.wav"

# Level won and lost.
parts=(); n=0
for f in 523 659 784; do note "$TMP/w$n.wav" 0.12 square $f; parts+=("$TMP/w$n.wav"); n=$((n + 1)); done
note "$TMP/w$n.wav" 0.6 square 1047; parts+=("$TMP/w$n.wav")
seq_ "$TMP/a.wav" "${parts[@]}"
sox "$TMP/a.wav" "${FMT[@]}" "$OUT/level_won.wav" gain -6 lowpass 4500 gain -n -3
parts=(); n=0
for f in 392-370 370-349 349-330; do gen "$TMP/l$n.wav" 0.28 triangle $f -- fade q 0.01 0.28 0.1; parts+=("$TMP/l$n.wav"); n=$((n + 1)); done
gen "$TMP/l$n.wav" 0.7 triangle 330-247 -- tremolo 6 40 fade q 0.01 0.7 0.4; parts+=("$TMP/l$n.wav")
seq_ "$OUT/level_lost.wav" "${parts[@]}"

# Shop items: activate, unlock, upgrade.
note "$TMP/a.wav" 0.08 sine 880; note "$TMP/b.wav" 0.18 sine 1320
seq_ "$OUT/item_activate.wav" "$TMP/a.wav" "$TMP/b.wav"
gen "$TMP/a.wav" 0.35 square 300-1200 -- lowpass 3000 fade q 0.005 0.35 0.2
mix "$OUT/item_unlock.wav" "$TMP/a.wav"
parts=(); n=0
for f in 659 880 1175; do note "$TMP/u$n.wav" 0.1 sawtooth $f; parts+=("$TMP/u$n.wav"); n=$((n + 1)); done
seq_ "$TMP/a.wav" "${parts[@]}"
sox "$TMP/a.wav" "${FMT[@]}" "$OUT/item_upgrade.wav" gain -6 lowpass 3500 gain -n -3

# Music: two short loops of plucked arpeggios over a bass line, cut to an exact bar length so they loop.
# loop OUT BEAT-SECONDS "lead notes" "bass notes" (bass plays one note per four lead notes)
loop() {
    local out=$1 beat=$2 lead=$3 bass=$4 n=0 parts=() bparts=()
    for f in $lead; do note "$TMP/m$n.wav" "$beat" pluck "$f"; parts+=("$TMP/m$n.wav"); n=$((n + 1)); done
    local bar; bar=$(awk "BEGIN{print $beat*4}")
    for f in $bass; do gen "$TMP/b$n.wav" "$bar" triangle "$f" -- fade q 0.01 "$bar" 0.2 gain -4; bparts+=("$TMP/b$n.wav"); n=$((n + 1)); done
    sox "${parts[@]}" "$TMP/lead.wav"
    sox "${bparts[@]}" "$TMP/bass.wav"
    local total; total=$(awk "BEGIN{print $beat*$(echo $lead | wc -w)}")
    sox -m "$TMP/lead.wav" "$TMP/bass.wav" "${FMT[@]}" "$out" gain -6 lowpass 5000 trim 0 "$total" gain -n -6
}
# Game: A minor, brisk.
loop "$OUT/music_game.wav" 0.18 \
    "440 523 659 523 440 523 659 784 392 494 587 494 392 494 587 659 349 440 523 440 349 440 523 659 330 415 494 415 330 415 494 659" \
    "110 98 87 82"
# Menu: C major, relaxed.
loop "$OUT/music_menu.wav" 0.24 \
    "523 659 784 659 440 523 659 523 349 440 523 440 392 494 587 494 523 659 784 988 440 523 659 784 349 440 523 698 392 494 587 784" \
    "131 110 87 98 131 110 87 98"

ls -l "$OUT"
du -ch "$OUT"/*.wav | tail -1
