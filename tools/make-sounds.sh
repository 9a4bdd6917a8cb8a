#!/usr/bin/env bash
# Makes every sound of the game from nothing but sox (synthesis, effects, OGG Vorbis) and espeak-ng (the
# spoken dialogue lines), into src/Heist/Assets/Audio. Re-runnable: sox runs in repeatable mode, so the same
# tools give the same files. Installs sox and espeak-ng through apt-get when they are missing.
#
#   tools/make-sounds.sh            all sounds
#   tools/make-sounds.sh NAME...    only those (e.g. GamePlay DoorOpen)
#   tools/make-sounds.sh --check    make them all in a scratch folder and compare names and lengths with the
#                                   committed files (CI: proves the sounds still come from this script)
set -euo pipefail
cd "$(dirname "$0")/.."
ASSETS=src/Heist/Assets/Audio
OUT=$ASSETS
RATE=44100
CHECK=0
if [ "${1:-}" = "--check" ]; then CHECK=1; shift; fi

need=()
command -v sox >/dev/null 2>&1 || need+=(sox libsox-fmt-base)
command -v espeak-ng >/dev/null 2>&1 || need+=(espeak-ng)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO=sudo
  $SUDO apt-get update -qq
  $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi
sox -h 2>&1 | grep -q 'vorbis' || { echo "sox cannot write OGG Vorbis: install libsox-fmt-base" >&2; exit 1; }

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
[ $CHECK -eq 1 ] && OUT=$WORK/out
mkdir -p "$OUT" "$OUT/Dialogue"

# sox in repeatable mode (fixed noise seed), mono, quiet about clipping it fixes itself.
s() { sox -R -V1 "$@"; }
gen() { s -n -r $RATE -c 1 "$@"; }          # gen FILE EFFECTS...: synthesise from silence
rest() { gen "$1" trim 0 "$2"; }            # rest FILE SECONDS

# The last step of every sound: trim to what was asked, normalise to a peak, encode small.
# finish NAME IN.wav PEAK_DB [QUALITY]
finish() {
  local name=$1 in=$2 peak=$3 q=${4:-3}
  s "$in" -C "$q" "$OUT/$name.ogg" gain -n "$peak"
  printf '  %-22s %6.2f s  %5d bytes\n' "$name" "$(soxi -D "$OUT/$name.ogg")" "$(stat -c %s "$OUT/$name.ogg")"
}

wanted() { [ ${#ONLY[@]} -eq 0 ] && return 0; local n; for n in "${ONLY[@]}"; do [ "$n" = "$1" ] && return 0; done; return 1; }
ONLY=("$@")

# ---- Music ---------------------------------------------------------------------------------------------------
# "GamePlay": a quiet, tense loop in A minor at 96 beats a minute, 16 bars (40 s): a soft pulsing bass, a pad
# that changes chord every two bars (Am F Dm E), crossfading from one chord to the next, a sparse plucked
# figure with echo, and soft off-beat ticks. Everything that rings on past 40 s (the last pad, the echoes, the
# reverb) is folded back onto the start, so the loop has no seam.
music() {
  local W=$WORK/music; mkdir -p "$W"
  local beat=0.625 eighth=0.3125 bar=2.5
  local -a roots=(-24 -28 -31 -29)                       # A2 F2 D2 E2
  local -a pads=("-12 -9 -5" "-12 -9 -4" "-12 -7 -4" "-13 -10 -5")   # Am, F, Dm, E (close voicings)
  local -a arps=("0 -5 3 -5" "0 -4 3 -4" "2 -4 5 -4" "-1 -5 2 -5")   # a figure over each chord
  local -a bass=() padA=() padB=("$W/r_pad.wav") arp=() ticks=()
  local c i b
  for c in 0 1 2 3; do
    gen "$W/b$c.wav" synth $eighth pluck %${roots[$c]} fade 0 $eighth 0.25 lowpass 700 lowpass 700 gain -3
    gen "$W/ba$c.wav" synth $eighth pluck %${roots[$c]} fade 0 $eighth 0.25 lowpass 700 lowpass 700
    local -a n=(${pads[$c]})
    # Six seconds a chord, sounding from one chord change to a second past the next.
    gen "$W/p$c.wav" synth 6 sine %${n[0]} sine %${n[1]} sine %${n[2]} sine %$(( ${n[0]} - 12 )) \
      tremolo 0.4 15 fade h 1 6 1.8
    local -a a=(${arps[$c]})
    for i in 0 1 2 3; do gen "$W/a$c$i.wav" synth $beat pluck %${a[$i]} fade 0 $beat 0.5; done
  done
  rest "$W/r_pad.wav" 5
  rest "$W/r_pad4.wav" 4
  rest "$W/r_bar.wav" $bar
  gen "$W/tick.wav" synth 0.04 whitenoise highpass 6000 fade 0 0.04 0.035 gain -8
  rest "$W/r_tick.wav" 0.2725                            # an eighth less the tick
  for b in $(seq 0 15); do
    c=$(( (b / 2) % 4 ))
    for i in 0 1 2 3 4 5 6 7; do
      if [ $i -eq 0 ] || [ $i -eq 3 ] || [ $i -eq 6 ]; then bass+=("$W/ba$c.wav"); else bass+=("$W/b$c.wav"); fi
      if [ $(( i % 2 )) -eq 1 ]; then ticks+=("$W/tick.wav" "$W/r_tick.wav"); else ticks+=("$W/r_tick.wav" "$W/r_tick.wav"); fi
    done
    # Chords alternate between two tracks, each chord 6 s then 4 s of rest, so neighbours overlap.
    if [ $(( b % 4 )) -eq 0 ]; then padA+=("$W/p$c.wav" "$W/r_pad4.wav"); fi
    if [ $(( b % 4 )) -eq 2 ]; then padB+=("$W/p$c.wav" "$W/r_pad4.wav"); fi
    if [ $(( b % 2 )) -eq 1 ]; then arp+=("$W/a${c}0.wav" "$W/a${c}1.wav" "$W/a${c}2.wav" "$W/a${c}3.wav")
    else arp+=("$W/r_bar.wav"); fi
  done
  s "${bass[@]}" "$W/bass.wav"
  s "${padA[@]}" "$W/padA.wav"
  s "${padB[@]}" "$W/padB.wav"
  s "${arp[@]}" "$W/arp.wav" pad 0 3 echo 0.8 0.7 625 0.35 1250 0.2
  s "${ticks[@]}" "$W/ticks.wav"
  s -m -v 0.8 "$W/bass.wav" -v 0.4 "$W/padA.wav" -v 0.4 "$W/padB.wav" -v 0.35 "$W/arp.wav" -v 0.45 "$W/ticks.wav" \
    "$W/mix.wav" pad 0 4 reverb 35 50 70 lowpass 7000
  s "$W/mix.wav" "$W/body.wav" trim 0 40
  s "$W/mix.wav" "$W/tail.wav" trim 40
  s -m -v 1 "$W/body.wav" -v 1 "$W/tail.wav" "$W/loop.wav" trim 0 40
  finish GamePlay "$W/loop.wav" -4 2
}

# ---- Jingles and signals ---------------------------------------------------------------------------------------
pickup() {
  gen "$WORK/pu1.wav" synth 0.09 sine 1046.5 fade 0.005 0.09 0.06
  gen "$WORK/pu2.wav" synth 0.35 sine 1568 sine 3136 fade 0.005 0.35 0.3
  s "$WORK/pu1.wav" "$WORK/pu2.wav" "$WORK/pu.wav" reverb 20 50 30 pad 0 0.2
  finish PickUp "$WORK/pu.wav" -3
}

success() {
  local f=() n i=0
  for n in 3 7 10 15; do           # C5 E5 G5 C6
    gen "$WORK/s$i.wav" synth 0.16 pluck %$n pluck %$(( n + 12 )) fade 0 0.16 0.1; f+=("$WORK/s$i.wav"); i=$((i+1))
  done
  gen "$WORK/s_end.wav" synth 1.3 pluck %3 pluck %7 pluck %10 pluck %15 fade 0 1.3 1.1
  s "${f[@]}" "$WORK/s_end.wav" "$WORK/succ.wav" reverb 40 50 60 pad 0 0.5
  finish LevelSuccessSound "$WORK/succ.wav" -3
}

failed() {
  local f=() n i=0
  for n in -2 -3 -4; do            # G4 F#4 F4, then a long E4 that wavers
    gen "$WORK/f$i.wav" synth 0.38 triangle %$n triangle %$(( n - 12 )) fade 0.02 0.38 0.08; f+=("$WORK/f$i.wav"); i=$((i+1))
  done
  gen "$WORK/f_end.wav" synth 1.2 triangle %-5 triangle %-17 tremolo 6 40 fade 0.02 1.2 0.7
  s "${f[@]}" "$WORK/f_end.wav" "$WORK/fail.wav" lowpass 2500 reverb 30 50 50 pad 0 0.4
  finish LevelFailedSound "$WORK/fail.wav" -3
}

# A wailing siren: a rise and a fall of 0.6 s each, whole cycles of the tone in each, so the loop has no click.
alarm() {
  gen "$WORK/up.wav" synth 0.6 sine 650:1300
  gen "$WORK/down.wav" synth 0.6 sine 1300:650
  s "$WORK/up.wav" "$WORK/down.wav" "$WORK/up.wav" "$WORK/down.wav" "$WORK/siren.wav" overdrive 8 lowpass 3500
  finish SecuirtyAlarm "$WORK/siren.wav" -5
}

click() {
  gen "$WORK/click.wav" synth 0.045 sine 1800 sine 3600 fade 0.001 0.045 0.04 pad 0 0.02
  finish Click "$WORK/click.wav" -4
}

# ---- Doors, locks and things in the world --------------------------------------------------------------------
knock() {   # knock FILE LENGTH CUTOFF: a short wooden knock
  gen "$1" synth "$2" brownnoise synth "$2" sine amod 95 fade 0 "$2" "$2" lowpass "$3" gain 6
}

door_open() {
  # A creak: a buzzy tone whose pitch wanders slowly, then the latch.
  gen "$WORK/creak.wav" synth 0.9 sawtooth 170:120 synth 0.9 sine fmod 7 tremolo 23 70 band 900 400 fade 0.08 0.9 0.3
  gen "$WORK/latch.wav" synth 0.05 whitenoise band 2500 600 fade 0 0.05 0.045
  s "$WORK/latch.wav" "$WORK/creak.wav" "$WORK/open.wav" reverb 20 50 20 pad 0 0.2
  finish DoorOpen "$WORK/open.wav" -3
}

door_close() {
  knock "$WORK/thud.wav" 0.35 300
  gen "$WORK/clk.wav" synth 0.04 whitenoise band 3000 800 fade 0 0.04 0.035 gain -6
  rest "$WORK/gap.wav" 0.05
  s -m "$WORK/thud.wav" "|sox $WORK/gap.wav $WORK/clk.wav -p" "$WORK/close.wav" reverb 25 50 25 pad 0 0.3
  finish DoorClose "$WORK/close.wav" -3
}

door_rattle() {
  local f=() i
  for i in 0 1 2 3 4; do
    knock "$WORK/k$i.wav" 0.07 $(( 500 + i * 90 ))
    gen "$WORK/kg$i.wav" trim 0 0.0$(( 3 + (i * 3) % 5 ))
    f+=("$WORK/k$i.wav" "$WORK/kg$i.wav")
  done
  s "${f[@]}" "$WORK/rattle.wav" reverb 15 50 20 pad 0 0.2
  finish DoorRattle "$WORK/rattle.wav" -3
}

metal_click() {   # metal_click FILE PITCH: a small bright click with a short ring
  gen "$1" synth 0.12 whitenoise band "$2" 300 synth 0.12 sine amod 1 fade 0 0.12 0.11
}

door_unlock() {
  metal_click "$WORK/u1.wav" 3200
  rest "$WORK/ug.wav" 0.14
  metal_click "$WORK/u2.wav" 2400
  s "$WORK/u1.wav" "$WORK/ug.wav" "$WORK/u2.wav" "$WORK/unlock.wav" reverb 15 50 20 pad 0 0.2
  finish DoorUnlock "$WORK/unlock.wav" -4
}

lock_open() {
  metal_click "$WORK/l1.wav" 2800
  gen "$WORK/ring.wav" synth 0.6 sine 1480 sine 2220 fade 0 0.6 0.58 gain -10
  knock "$WORK/lthud.wav" 0.12 700
  s -m "$WORK/l1.wav" "$WORK/ring.wav" "$WORK/lthud.wav" "$WORK/lock.wav" reverb 20 50 30 pad 0 0.2
  finish LockOpen "$WORK/lock.wav" -3
}

# bounces PREFIX MAKER PITCH STEP SOFTER GAP...: the smaller bounces after a first hit, each after its gap, higher by
# STEP and SOFTER dB quieter than the last, each made by MAKER FILE PITCH; their files, in order, are left in BOUNCED.
bounces() {
  local prefix=$1 maker=$2 pitch=$3 step=$4 softer=$5 i=0 gap
  shift 5
  BOUNCED=()
  for gap in "$@"; do
    i=$((i + 1))
    "$maker" "$WORK/$prefix$i.wav" $(( pitch + i * step ))
    s "$WORK/$prefix$i.wav" "$WORK/${prefix}v$i.wav" gain -$(( i * softer ))
    gen "$WORK/${prefix}g$i.wav" trim 0 "$gap"
    BOUNCED+=("$WORK/${prefix}g$i.wav" "$WORK/${prefix}v$i.wav")
  done
}

small_knock() { knock "$1" 0.1 "$2"; }   # small_knock FILE CUTOFF

board_fall() {
  # A board hits the floor and bounces, each bounce sooner and softer than the last.
  knock "$WORK/bf0.wav" 0.3 450
  bounces bf small_knock 450 120 4 0.22 0.14 0.09 0.06
  s "$WORK/bf0.wav" "${BOUNCED[@]}" "$WORK/board.wav" reverb 30 50 40 pad 0 0.3
  finish BoardFall "$WORK/board.wav" -2
}

# A small metal thing (a padlock, a key) lands and bounces: a bright ringing tap, then two smaller ones.
clink() {
  gen "$WORK/ck0.wav" synth 0.3 sine 2650 sine 3970 fade 0 0.3 0.29 gain -8
  metal_click "$WORK/ckt0.wav" 3600
  s -m "$WORK/ck0.wav" "$WORK/ckt0.wav" "$WORK/ckm0.wav"
  bounces ck metal_click 3600 400 5 0.11 0.07
  s "$WORK/ckm0.wav" "${BOUNCED[@]}" "$WORK/clink.wav" reverb 20 50 30 pad 0 0.2
  finish Clink "$WORK/clink.wav" -4
}

rustle() {   # rustle FILE LENGTH CENTRE: cloth moving
  gen "$1" synth "$2" pinknoise band "$3" 1200 tremolo 9 60 fade q 0.15 "$2" 0.3
}

hide() {
  rustle "$WORK/h1.wav" 0.7 1400
  knock "$WORK/h2.wav" 0.18 250
  s "$WORK/h1.wav" "$WORK/h2.wav" "$WORK/hide.wav" reverb 10 50 20 pad 0 0.1
  finish Hide "$WORK/hide.wav" -5
}

unhide() {
  knock "$WORK/uh1.wav" 0.15 300
  rustle "$WORK/uh2.wav" 0.6 1900
  s "$WORK/uh1.wav" "$WORK/uh2.wav" "$WORK/unhide.wav" reverb 10 50 20 pad 0 0.1
  finish Unhide "$WORK/unhide.wav" -5
}

impact() {
  gen "$WORK/boom.wav" synth 0.45 sine 90:40 fade 0 0.45 0.4
  knock "$WORK/crack.wav" 0.2 1200
  s -m "$WORK/boom.wav" "$WORK/crack.wav" "$WORK/impact.wav" reverb 25 50 30 pad 0 0.2
  finish Impact "$WORK/impact.wav" -2
}

# A hammer blow on a nailed board: a hard, bright knock with a short crack of wood on top.
hammer_hit() {
  knock "$WORK/hh1.wav" 0.16 1600
  gen "$WORK/hh2.wav" synth 0.05 whitenoise band 3500 1500 fade 0 0.05 0.045 gain -4
  s -m "$WORK/hh1.wav" "$WORK/hh2.wav" "$WORK/hammer.wav" reverb 15 50 25 pad 0 0.2
  finish HammerHit "$WORK/hammer.wav" -2
}

# A puzzle or a safe gives way: a rising three-note chime over a soft mechanical clunk.
puzzle_solved() {
  local f=() n i=0
  for n in 10 14 17; do            # G5 B5 D6
    gen "$WORK/ps$i.wav" synth 0.5 sine %$n sine %$(( n + 12 )) fade 0.005 0.5 0.45 gain -4; f+=("$WORK/ps$i.wav"); i=$((i+1))
  done
  rest "$WORK/psg.wav" 0.09
  knock "$WORK/psk.wav" 0.2 500
  s "${f[0]}" "$WORK/psg.wav" "${f[1]}" "$WORK/psg.wav" "${f[2]}" "$WORK/psc.wav"
  s -m "$WORK/psc.wav" "$WORK/psk.wav" "$WORK/solved.wav" reverb 35 50 50 pad 0 0.3
  finish PuzzleSolved "$WORK/solved.wav" -3
}

# A trip-wire gives: a low twang of the taut wire, then the fizz of the flare it lights.
trip_wire() {
  gen "$WORK/tw1.wav" synth 0.5 pluck 196 pluck 294 fade 0 0.5 0.45 gain -3
  gen "$WORK/tw2.wav" synth 1.1 pinknoise highpass 1800 tremolo 23 40 fade q 0.12 1.1 0.5 gain -8
  rest "$WORK/twg.wav" 0.12
  s "$WORK/twg.wav" "$WORK/tw2.wav" "$WORK/twf.wav"
  s -m "$WORK/tw1.wav" "$WORK/twf.wav" "$WORK/trip.wav" reverb 20 50 30 pad 0 0.2
  finish TripWire "$WORK/trip.wav" -3
}

# The sit and boost pools: two of each, so the random pick can be heard.
sit() {   # sit NAME CUTOFF
  knock "$WORK/$1a.wav" 0.25 "$2"
  rustle "$WORK/$1b.wav" 0.3 900
  s -m "$WORK/$1a.wav" "$WORK/$1b.wav" "$WORK/$1.wav" pad 0 0.1
  finish "$1" "$WORK/$1.wav" -6
}

boost() {   # boost NAME FROM TO: a rushing whoosh that climbs
  gen "$WORK/$1n.wav" synth 0.7 pinknoise synth 0.7 sine amod 0.7 highpass 400 lowpass 5000 fade q 0.25 0.7 0.35
  gen "$WORK/$1t.wav" synth 0.7 sine "$2:$3" fade q 0.2 0.7 0.4 gain -14
  s -m "$WORK/$1n.wav" "$WORK/$1t.wav" "$WORK/$1.wav" reverb 20 50 30 pad 0 0.2
  finish "$1" "$WORK/$1.wav" -6
}

# ---- Dialogue ------------------------------------------------------------------------------------------------
# The levels' opening lines, spoken from src/Heist/Scenes/Dialogue.tsv (name, seconds shown, speaker, text).
# Nick, the burglar, speaks low and quick, close to the ear; Vera, the fence, comes in higher and slower over
# his earpiece (a narrow, slightly crackling band). A line that runs longer than the opening shows it fails.
DIALOGUE=src/Heist/Scenes/Dialogue.tsv
speak() {   # speak SPEAKER TEXT FILE.wav
  case "$1" in
    Nick) espeak-ng -v en-us+m3 -p 38 -s 165 -w "$WORK/said.wav" "$2"
          s "$WORK/said.wav" -r 22050 "$3" highpass 90 lowpass 7000 bass +3 pad 0.05 0.15 ;;
    Vera) espeak-ng -v en-gb-x-rp+f3 -p 60 -s 150 -w "$WORK/said.wav" "$2"
          s "$WORK/said.wav" -r 22050 "$3" highpass 380 lowpass 3200 overdrive 6 echo 0.8 0.6 18 0.15 pad 0.05 0.15 ;;
    *) echo "$DIALOGUE: unknown speaker '$1'" >&2; exit 1 ;;
  esac
}

dialogue() {
  local name secs who text
  while IFS=$'\t' read -r name secs who text; do
    case "$name" in ''|'#'*) continue ;; esac
    wanted "$name" || wanted Dialogue || continue
    speak "$who" "$text" "$WORK/$name.wav"
    awk -v a="$(soxi -D "$WORK/$name.wav")" -v b="$secs" 'BEGIN { exit !(a <= b) }' ||
      { echo "$name: the spoken line runs longer than the ${secs}s it is shown: shorten it" >&2; exit 1; }
    finish "Dialogue/$name" "$WORK/$name.wav" -3 1
  done < "$DIALOGUE"
}

# ---- Cut scene narration -------------------------------------------------------------------------------------
# The introductory cut scene's lines, from src/Heist/Scenes/CutScene.tsv (start second, seconds it may last,
# speaker, text), spoken in the dialogue voices and laid on one track at their start times, 24 s in all.
CUTSCENE=src/Heist/Scenes/CutScene.tsv
narration() {
  local at secs who text n=0 t=0 len gap
  local -a parts=()
  while IFS=$'\t' read -r at secs who text; do
    case "$at" in ''|'#'*) continue ;; esac
    speak "$who" "$text" "$WORK/nl$n.wav"
    len=$(soxi -D "$WORK/nl$n.wav")
    awk -v a="$len" -v b="$secs" 'BEGIN { exit !(a <= b) }' ||
      { echo "$CUTSCENE: '$text' runs ${len}s, longer than its ${secs}s: shorten it" >&2; exit 1; }
    gap=$(awk -v a="$at" -v t="$t" 'BEGIN { printf "%.4f", a - t }')
    awk -v g="$gap" 'BEGIN { exit !(g >= 0) }' || { echo "$CUTSCENE: the line at ${at}s starts before the one before it ends" >&2; exit 1; }
    s -n -r 22050 -c 1 "$WORK/ng$n.wav" trim 0 "$gap"
    parts+=("$WORK/ng$n.wav" "$WORK/nl$n.wav")
    t=$(awk -v a="$at" -v l="$len" 'BEGIN { printf "%.4f", a + l }')
    n=$((n + 1))
  done < "$CUTSCENE"
  s "${parts[@]}" "$WORK/narration.wav" pad 0 24 trim 0 24
  finish CutSceneNarration "$WORK/narration.wav" -3 1
}

echo "Sounds into $OUT:"
for job in music:GamePlay pickup:PickUp success:LevelSuccessSound failed:LevelFailedSound alarm:SecuirtyAlarm \
           click:Click door_open:DoorOpen door_close:DoorClose door_rattle:DoorRattle door_unlock:DoorUnlock \
           lock_open:LockOpen clink:Clink board_fall:BoardFall hide:Hide unhide:Unhide impact:Impact hammer_hit:HammerHit \
           puzzle_solved:PuzzleSolved; do
  wanted "${job#*:}" && "${job%%:*}"
done
wanted Sit1 && sit Sit1 300
wanted Sit2 && sit Sit2 420
wanted Boost1 && boost Boost1 300 900
wanted Boost2 && boost Boost2 350 1100
wanted TripWire && trip_wire
dialogue
wanted CutSceneNarration && narration

if [ $CHECK -eq 1 ]; then
  made=$(cd "$OUT" && find . -name '*.ogg' | sort)
  kept=$(cd "$ASSETS" && find . -name '*.ogg' | sort)
  if [ "$made" != "$kept" ]; then
    echo "The committed sounds differ from what the script makes:" >&2
    diff <(echo "$kept") <(echo "$made") >&2 || true
    exit 1
  fi
  for f in $made; do
    a=$(soxi -D "$ASSETS/$f"); b=$(soxi -D "$OUT/$f")
    awk -v a="$a" -v b="$b" 'BEGIN { d = a - b; exit (d < -0.02 || d > 0.02) }' ||
      { echo "$f: committed ${a}s, made ${b}s" >&2; exit 1; }
  done
  echo "All $(echo "$made" | wc -l) sounds are made by this script."
fi
