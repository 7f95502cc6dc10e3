#!/usr/bin/env bash
# Every figure of bench/README.md in one go: tapgame against the floor program, whole process, in alternating runs
# under Xvfb, then the in-process figures. Prints the table as markdown and writes it to bench/out/figures.md.
#
#   bench/run.sh [--runs N] [--quick] [--build aot|r2r] [--renderer software|default] [--skip-build] [--only LIST]
#
# --quick shortens the long figures (idle 10 s instead of 60, play 60 s instead of 10 min) for a first look; the
# published table is made without it. --only takes a comma-separated list of: startup, steady, idle, tap, pixels,
# memory, inprocess. Needs xvfb, xdotool and python3 (apt-get install -y xvfb xdotool python3).
set -euo pipefail

RUNS=5
IDLE_SECONDS=60
PLAY_SECONDS=600
STEADY_FRAMES=3000
WARM_UP_SECONDS=5   # covers the game's 3-second start screen, so steady figures are taken on the main panel
TAPS=20
RENDERER=software
BUILD=1
COMPILE=aot
ONLY=startup,steady,idle,tap,pixels,memory,inprocess

while [ $# -gt 0 ]; do
    case "$1" in
        --runs) RUNS=$2; shift ;;
        --quick) IDLE_SECONDS=10; PLAY_SECONDS=60 ;;
        --renderer) RENDERER=$2; shift ;;
        --build) COMPILE=$2; shift ;;
        --skip-build) BUILD=0 ;;
        --only) ONLY=$2; shift ;;
        *) echo "run.sh: unknown option $1 (see the head of bench/run.sh)" >&2; exit 2 ;;
    esac
    shift
done
wanted() { [[ ",$ONLY," == *",$1,"* ]]; }

ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT=$ROOT/bench/out
GAME=$OUT/tapgame/tapgame
FLOOR=$OUT/floor/tapgame-floor
BENCH="dotnet $ROOT/bench/TapGame.Benchmarks/bin/Release/net10.0/TapGame.Benchmarks.dll"
WORK=$(mktemp -d /tmp/tapgame-bench.XXXXXX)
mkdir -p "$OUT"

for tool in Xvfb xdotool python3; do
    command -v $tool >/dev/null || { echo "run.sh: $tool is missing: apt-get install -y xvfb xdotool python3" >&2; exit 2; }
done

# Only what this script started is stopped, by its own process id.
STARTED=()
cleanup() {
    for pid in "${STARTED[@]}"; do kill "$pid" 2>/dev/null || true; done
    rm -rf "$WORK"
}
trap cleanup EXIT

# Both programs are built the same way: Native AOT (as the game is published; needs clang) or ReadyToRun.
case "$COMPILE" in
    aot) PUBLISH=(-p:PublishAot=true) ;;
    r2r) PUBLISH=(--self-contained false -p:PublishReadyToRun=true) ;;
    *) echo "run.sh: --build takes aot or r2r, not $COMPILE" >&2; exit 2 ;;
esac
if [ $BUILD = 1 ]; then
    [ "$COMPILE" = r2r ] || command -v clang >/dev/null \
        || { echo "run.sh: Native AOT links with clang: apt-get install -y clang (or use --build r2r)" >&2; exit 2; }
    echo "building (Release, $COMPILE) ..." >&2
    for p in "src/TapGame.Desktop tapgame" "bench/TapGame.Floor floor"; do
        set -- $p
        rm -rf "$OUT/$2"
        dotnet publish "$ROOT/$1" -c Release -r linux-x64 "${PUBLISH[@]}" -o "$OUT/$2" -v quiet -nologo >&2
    done
    dotnet build "$ROOT/bench/TapGame.Benchmarks" -c Release -v quiet -nologo >&2
fi
# Our own X client for tap to pixels: libX11 and libXtst only (libXtst has no symlink without its -dev package).
TAP_PIXELS=$OUT/tap-pixels
if wanted pixels && { [ $BUILD = 1 ] || [ ! -x "$TAP_PIXELS" ]; }; then
    XTST=$(ls /usr/lib/x86_64-linux-gnu/libXtst.so* /usr/lib/*/libXtst.so* 2>/dev/null | head -1 || true)
    [ -n "$XTST" ] || { echo "run.sh: tap to pixels needs libXtst: apt-get install -y libxtst6 (or leave out pixels)" >&2; exit 2; }
    cc -O2 -o "$TAP_PIXELS" "$ROOT/bench/tap-pixels/tap-pixels.c" -lX11 "$XTST" -lm
fi

# ---- the display, the probe answerer and the stores --------------------------------------------------------

DISPLAY_NUMBER=90
while [ -e /tmp/.X11-unix/X$DISPLAY_NUMBER ] || [ -e /tmp/.X$DISPLAY_NUMBER-lock ]; do DISPLAY_NUMBER=$((DISPLAY_NUMBER + 1)); done
Xvfb :$DISPLAY_NUMBER -screen 0 1280x1024x24 -nolisten tcp >"$WORK/xvfb.log" 2>&1 &
STARTED+=($!)
export DISPLAY=:$DISPLAY_NUMBER
for _ in $(seq 50); do [ -e /tmp/.X11-unix/X$DISPLAY_NUMBER ] && break; sleep 0.1; done

# With no GPU, SDL's default is OpenGL on llvmpipe, whose threads cost more than everything else together;
# the software renderer is what such a machine is best served by. Both programs get the same.
if [ "$RENDERER" = software ]; then
    export SDL_RENDER_DRIVER=software SDL_FRAMEBUFFER_ACCELERATION=0
fi

# The game probes the internet at start-up; without an answer it would cover the main panel with its error panel.
PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
mkdir -p "$WORK/www"
python3 -m http.server "$PORT" --bind 127.0.0.1 --directory "$WORK/www" >"$WORK/http.log" 2>&1 &
STARTED+=($!)
SETTINGS=$WORK/settings.json
python3 - "$ROOT/src/TapGame/settings.json" "$SETTINGS" "$PORT" <<'EOF'
import json, re, sys
text = re.sub(r'^\s*//.*$', '', open(sys.argv[1]).read(), flags=re.M)
settings = json.loads(text)
settings["probeAddresses"] = [f"http://127.0.0.1:{sys.argv[3]}/"]
json.dump(settings, open(sys.argv[2], "w"), indent=2)
EOF

# A stored game: the first run played once by the scenario runner, copied afresh for every run that needs it.
STORED=$WORK/stored
if [ -x "$GAME" ]; then
    printf 'net up\nwait 3\npress AcceptPolicy\npress ChooseLangInStart 3\npress AcceptLang\npress ChoiseGameFunc 1\nwait 4\n' >"$WORK/first-run.txt"
    "$GAME" --headless --script "$WORK/first-run.txt" --data-dir "$STORED" --settings "$SETTINGS" >"$WORK/first-run.log" 2>&1 \
        || echo "run.sh: the scenario runner could not play the first run (see $WORK/first-run.log); main-panel figures will be missing" >&2
fi

# The benchmark options are hidden from --help; a game that has them refuses a zero frame count by name.
GAME_HOOKS=0
if [ -x "$GAME" ] && { "$GAME" --frames 0 2>&1 || true; } | grep -q -- '--frames needs'; then GAME_HOOKS=1; fi
[ $GAME_HOOKS = 1 ] || echo "run.sh: tapgame has no --bench-report yet: its start-up, steady-frame and tap figures are left out (see bench/README.md)" >&2

read -r TAP_X TAP_Y < <($BENCH tap-point --operation Click --width 450 --height 800)

# ---- one run of one program ---------------------------------------------------------------------------------

RUN_ID=0
# launch PROGRAM STORE ARGS... : starts floor or game, sets PID, REPORT and T0 (Unix ms just before the start).
launch() {
    local program=$1 store=$2; shift 2
    RUN_ID=$((RUN_ID + 1))
    REPORT=$WORK/report-$RUN_ID.txt
    : >"$REPORT"
    local data=$WORK/data-$RUN_ID
    if [ "$program" = game ] && [ "$store" = stored ]; then cp -r "$STORED" "$data"; else mkdir -p "$data"; fi
    T0=$(date +%s%3N)
    if [ "$program" = floor ]; then
        "$FLOOR" --bench-report "$REPORT" "$@" >"$WORK/run-$RUN_ID.log" 2>&1 &
    else
        local report=(); [ $GAME_HOOKS = 1 ] && report=(--bench-report "$REPORT")
        "$GAME" --data-dir "$data" --settings "$SETTINGS" "${report[@]}" "$@" >"$WORK/run-$RUN_ID.log" 2>&1 &
    fi
    PID=$!
}

window_of() { timeout 30 xdotool search --sync --onlyvisible --pid "$1" 2>/dev/null | head -1 || true; }

# clicker WINDOW DELAY_MS : taps the tap button until killed; sets CLICKER.
clicker() {
    xdotool mousemove --window "$1" "$TAP_X" "$TAP_Y" click --repeat 1000000 --delay "$2" 1 >/dev/null 2>&1 &
    CLICKER=$!
}

field() { grep -m1 -o "$1 [^ ]*" "$REPORT" | cut -d' ' -f2 || true; }   # field NAME : the value after NAME in the report
append() { if [ -n "$2" ]; then echo "$2" >>"$1"; fi; }   # append FILE VALUE : only a value that was measured

finish() { kill "$PID" 2>/dev/null || true; wait "$PID" 2>/dev/null || true; }

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }   # user + system, in clock ticks

measure_startup() {   # program store : ms to the first frame, and to the first panel where the game shows one
    local program=$1 store=$2 panel=$3
    if [ "$program" = floor ]; then
        launch floor "$store" --frames 1
    else
        # Long enough for the start screen to give way to the panel.
        launch game "$store" --bench-warmup $((WARM_UP_SECONDS - 1)) --frames 1
    fi
    wait "$PID" || true
    local first; first=$(field first-frame-unix-ms)
    if [ -n "$first" ]; then append "$WORK/startup-$program-$store" "$((first - T0))"; fi
    if [ "$program" = game ]; then
        local shown; shown=$(grep -m1 "screen-unix-ms $panel" "$REPORT" | awk '{print $3}' || true)
        if [ -n "$shown" ]; then append "$WORK/panel-$store" "$((shown - T0))"; fi
    fi
}

measure_steady() {   # program : CPU ms per frame, vsync off, tapping ten times a second
    launch "$1" stored --no-vsync --bench-warmup $WARM_UP_SECONDS --frames $STEADY_FRAMES
    local w; w=$(window_of "$PID")
    clicker "$w" 100
    wait "$PID" || true
    kill "$CLICKER" 2>/dev/null || true; wait "$CLICKER" 2>/dev/null || true
    append "$WORK/steady-$1" "$(field cpu-per-frame-ms)"
}

measure_idle() {   # program : CPU share (% of one core) over IDLE_SECONDS at the display rate, no input
    launch "$1" stored
    window_of "$PID" >/dev/null
    sleep $WARM_UP_SECONDS
    local hz; hz=$(getconf CLK_TCK)
    local a; a=$(cpu_ticks "$PID")
    sleep "$IDLE_SECONDS"
    local b; b=$(cpu_ticks "$PID")
    finish
    awk -v a="$a" -v b="$b" -v hz="$hz" -v s="$IDLE_SECONDS" 'BEGIN { printf "%.2f\n", 100 * (b - a) / hz / s }' >>"$WORK/idle-$1"
}

measure_tap() {   # program : ms from the release event to the present that shows it; worst frame count
    launch "$1" stored
    local w; w=$(window_of "$PID")
    sleep $WARM_UP_SECONDS
    for _ in $(seq $TAPS); do xdotool mousemove --window "$w" "$TAP_X" "$TAP_Y" click 1; sleep 0.3; done
    sleep 1
    finish
    append "$WORK/tap-$1" "$(awk '$1 == "tap-to-present-ms" {print $2}' "$REPORT" | sort -g | awk '{v[NR]=$1} END {if (NR) print v[int((NR+1)/2)]}')"
    append "$WORK/tapframes-$1" "$(awk '$1 == "tap-to-present-ms" {print $4}' "$REPORT" | sort -g | tail -1)"
}

measure_pixels() {   # program : ms from the XTest release to the X server's copy of the counter changing
    launch "$1" stored
    local w; w=$(window_of "$PID")
    sleep $WARM_UP_SECONDS
    # The counter's region at the 450x800 window (the floor changes its whole clear colour at a release).
    "$TAP_PIXELS" "$w" "$TAP_X" "$TAP_Y" 100 82 250 48 --taps $TAPS >"$WORK/pixels-$RUN_ID.txt" 2>>"$WORK/pixels.log" || true
    finish
    awk '$1 == "tap-pixels-ms" {print $2}' "$WORK/pixels-$RUN_ID.txt" >>"$WORK/pixels-$1"
    awk '$1 == "tap-pixels-ms" {print $4}' "$WORK/pixels-$RUN_ID.txt" >>"$WORK/pixelframes-$1"
}

measure_memory() {   # program : peak resident MB after PLAY_SECONDS of tapping five times a second
    launch "$1" stored
    local w; w=$(window_of "$PID")
    clicker "$w" 200
    local peak=0 end=$((SECONDS + PLAY_SECONDS)) now
    while [ $SECONDS -lt $end ]; do
        now=$(awk '/^VmHWM:/ {print $2}' "/proc/$PID/status" 2>/dev/null || echo 0)
        [ "${now:-0}" -gt "$peak" ] && peak=$now
        sleep 1
    done
    kill "$CLICKER" 2>/dev/null || true; wait "$CLICKER" 2>/dev/null || true
    finish
    awk -v k="$peak" 'BEGIN { printf "%.1f\n", k / 1024 }' >>"$WORK/memory-$1"
}

# Alternating, and the order turned every run, so neither program always runs on a warmer machine.
each_run() {   # hooks|nohooks FUNCTION : RUNS times for the floor and the game, alternating
    local needs=$1 f=$2
    for i in $(seq "$RUNS"); do
        local order="floor game"; [ $((i % 2)) = 0 ] && order="game floor"
        for p in $order; do
            if [ "$p" = game ]; then
                [ -x "$GAME" ] || continue
                [ "$needs" = hooks ] && [ $GAME_HOOKS = 0 ] && continue
            fi
            echo "  $f $p run $i/$RUNS" >&2
            "$f" "$p"
        done
    done
}

if wanted startup; then
    for i in $(seq "$RUNS"); do
        echo "  startup run $i/$RUNS" >&2
        measure_startup floor fresh -
        if [ $GAME_HOOKS = 1 ]; then
            measure_startup game fresh PolicyPanel
            measure_startup game stored MainGamePanel
        fi
    done
fi
# Idle and memory are read from /proc; the others need the game's --bench-report.
wanted steady && each_run hooks measure_steady
wanted idle && each_run nohooks measure_idle
wanted tap && each_run hooks measure_tap
wanted pixels && each_run nohooks measure_pixels
wanted memory && each_run nohooks measure_memory

# ---- the table --------------------------------------------------------------------------------------------

stats() {   # FILE : "min / median / max", or "—"
    [ -s "$1" ] || { echo "—"; return; }
    sort -g "$1" | awk '{v[NR]=$1} END {printf "%s / %s / %s", v[1], v[int((NR+1)/2)], v[NR]}'
}
median() { [ -s "$1" ] && sort -g "$1" | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
ratio() {   # GAME_FILE FLOOR_FILE : median ÷ median
    local g f; g=$(median "$1" || true); f=$(median "$2" || true)
    [ -n "$g" ] && [ -n "$f" ] && awk -v g="$g" -v f="$f" 'BEGIN { if (f > 0) printf "%.2f", g / f; else print "—" }' || echo "—"
}
met() {   # VALUE LIMIT : yes when VALUE ≤ LIMIT
    [[ "$1" =~ ^[0-9.]+$ ]] || { echo "—"; return; }
    awk -v v="$1" -v l="$2" 'BEGIN { print (v <= l ? "yes" : "**no**") }'
}

TABLE=$OUT/figures.md
{
    echo "Measured $(date -u +%Y-%m-%d) on $(nproc) × $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), Xvfb, renderer $RENDERER, both built $COMPILE, $RUNS runs each."
    echo
    echo "| figure | target | floor min / median / max | tapgame min / median / max | tapgame ÷ floor | met |"
    echo "| --- | --- | --- | --- | --- | --- |"
    if wanted startup; then
        r=$(ratio "$WORK/startup-game-fresh" "$WORK/startup-floor-fresh")
        echo "| start-up to first frame, fresh store (ms) | ≤ 1.2 × floor | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/startup-game-fresh") | $r | $(met "$r" 1.2) |"
        r=$(ratio "$WORK/startup-game-stored" "$WORK/startup-floor-fresh")
        echo "| start-up to first frame, stored game (ms) | ≤ 1.2 × floor | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/startup-game-stored") | $r | $(met "$r" 1.2) |"
        echo "| start-up to policy panel, fresh store (ms; 3 s start screen included) | — | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/panel-fresh") | $(ratio "$WORK/panel-fresh" "$WORK/startup-floor-fresh") | — |"
        echo "| start-up to main panel, stored game (ms; 3 s start screen included) | — | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/panel-stored") | $(ratio "$WORK/panel-stored" "$WORK/startup-floor-fresh") | — |"
    fi
    if wanted steady; then
        r=$(ratio "$WORK/steady-game" "$WORK/steady-floor")
        echo "| steady frame CPU, vsync off, $STEADY_FRAMES frames, tapping (ms) | ≤ 2 × floor | $(stats "$WORK/steady-floor") | $(stats "$WORK/steady-game") | $r | $(met "$r" 2) |"
    fi
    if wanted idle; then
        r=$(ratio "$WORK/idle-game" "$WORK/idle-floor")
        echo "| idle CPU share over $IDLE_SECONDS s at the display rate (% of a core) | ≤ 1.5 × floor | $(stats "$WORK/idle-floor") | $(stats "$WORK/idle-game") | $r | $(met "$r" 1.5) |"
    fi
    if wanted tap; then
        echo "| tap to pixels, median of $TAPS taps (ms) | next frame | $(stats "$WORK/tap-floor") | $(stats "$WORK/tap-game") | $(ratio "$WORK/tap-game" "$WORK/tap-floor") | — |"
        f=$(sort -g "$WORK/tapframes-game" 2>/dev/null | tail -1 || true)
        echo "| tap to pixels, worst frames after the event | 1 | $(stats "$WORK/tapframes-floor") | $(stats "$WORK/tapframes-game") | — | $(met "${f:-}" 1) |"
    fi
    if wanted pixels; then
        echo "| tap to pixels at the X server, all $TAPS taps of every run (ms) | — | $(stats "$WORK/pixels-floor") | $(stats "$WORK/pixels-game") | $(ratio "$WORK/pixels-game" "$WORK/pixels-floor") | — |"
        echo "| tap to pixels at the X server, in 60 Hz frames, rounded up | — | $(stats "$WORK/pixelframes-floor") | $(stats "$WORK/pixelframes-game") | — | — |"
    fi
    if wanted memory; then
        r=$(ratio "$WORK/memory-game" "$WORK/memory-floor")
        echo "| peak resident memory after $PLAY_SECONDS s of play (MB) | ≤ 1.5 × floor | $(stats "$WORK/memory-floor") | $(stats "$WORK/memory-game") | $r | $(met "$r" 1.5) |"
    fi
    if wanted inprocess; then
        echo "  in-process figures ..." >&2
        $BENCH allocations >"$WORK/alloc.txt"
        $BENCH saves >"$WORK/saves.txt"
        $BENCH headless >"$WORK/headless.txt"
        $BENCH repeat >"$WORK/repeat.txt"
        a() { grep -m1 "^$1 " "$2" | awk '{print $'"$3"'}'; }
        v=$(a alloc-runtime-frame-bytes "$WORK/alloc.txt" 2); echo "| managed bytes per steady frame, runtime | 0 | — | $v | — | $(met "$v" 0) |"
        v=$(a alloc-drawn-frame-bytes "$WORK/alloc.txt" 2); echo "| managed bytes per steady frame, runtime and drawing | 0 | — | $v | — | $(met "$v" 0) |"
        v=$(a alloc-tap-bytes "$WORK/alloc.txt" 2); echo "| managed bytes per tap | ≤ 1024 | — | $v | — | $(met "$v" 1024) |"
        v=$(a save-stored-ms "$WORK/saves.txt" 5); echo "| progress save stored, p50 / p99 of 10,000 (ms) | p99 ≤ 2 | — | $(a save-stored-ms "$WORK/saves.txt" 3) / $v | — | $(met "$v" 2) |"
        v=$(a saving-frame-ms "$WORK/saves.txt" 7); echo "| worst frame that saves (ms) | ≤ 16.7 | — | $v | — | $(met "$v" 16.7) |"
        v=$(grep -m1 '^headless-speed' "$WORK/headless.txt" | awk '{print substr($2, 2)}')
        echo "| headless speed, 24 h seeded random play (× real time) | ≥ 10,000 | — | $v | — | $(awk -v v="$v" 'BEGIN { print (v >= 10000 ? "yes" : "**no**") }') |"
        v=$(a repeat-call-click-s "$WORK/repeat.txt" 2); echo "| a million taps from one scenario line, \`repeat 1000000 call Click\` (s) | ≤ 10 | — | $v | — | $(met "$v" 10) |"
    fi
} | tee "$TABLE"
