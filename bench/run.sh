#!/usr/bin/env bash
# Every figure of bench/README.md in one go: tapgame against the floor program, whole process, in alternating runs
# under Xvfb, then the in-process figures. Prints the table as markdown and writes it to bench/out/figures.md.
#
#   bench/run.sh [--runs N] [--memory-runs N] [--quick] [--build aot|r2r] [--renderer software|default] [--skip-build]
#                [--only LIST]
#
# --quick shortens the long figures (idle 10 s instead of 60, play 60 s instead of 10 min) for a first look; the
# published table is made without it. --only takes a comma-separated list of: startup, steady, idle, tapping,
# unfocused, tap, pixels, memory, repeat, inprocess. --memory-runs (default --runs) bounds the ten-minute runs.
# Needs xvfb, xdotool and python3 (apt-get install -y xvfb xdotool python3).
set -euo pipefail

RUNS=5
IDLE_SECONDS=60
PLAY_SECONDS=600
STEADY_FRAMES=3000
WARM_UP_SECONDS=5   # covers the game's 3-second start screen, so steady figures are taken on the main panel
TAPS=20
TAPPING_DELAY_MS=50   # twenty taps a second for the tapping CPU figure
MEMORY_RUNS=
RENDERER=software
BUILD=1
COMPILE=aot
ONLY=startup,steady,idle,tapping,unfocused,tap,pixels,memory,repeat,inprocess

while [ $# -gt 0 ]; do
    case "$1" in
        --runs) RUNS=$2; shift ;;
        --memory-runs) MEMORY_RUNS=$2; shift ;;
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
MEMORY_RUNS=${MEMORY_RUNS:-$RUNS}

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
    for p in src/TapGame.Desktop:tapgame bench/TapGame.Floor:floor; do
        project=${p%%:*} name=${p#*:}
        rm -rf "${OUT:?}/$name"
        dotnet publish "$ROOT/$project" -c Release -r linux-x64 "${PUBLISH[@]}" -o "$OUT/$name" -v quiet -nologo >&2
    done
    dotnet build "$ROOT/bench/TapGame.Benchmarks" -c Release -v quiet -nologo >&2
fi
# Our own X client for tap to pixels: libX11 and libXtst only (libXtst has no symlink without its -dev package).
TAP_PIXELS=$OUT/tap-pixels
if wanted pixels && { [ $BUILD = 1 ] || [ ! -x "$TAP_PIXELS" ]; }; then
    XTST=
    for f in /usr/lib/x86_64-linux-gnu/libXtst.so* /usr/lib/*/libXtst.so*; do
        if [ -e "$f" ]; then XTST=$f; break; fi
    done
    [ -n "$XTST" ] || { echo "run.sh: tap to pixels needs libXtst: apt-get install -y libxtst6 (or leave out pixels)" >&2; exit 2; }
    cc -O2 -o "$TAP_PIXELS" "$ROOT/bench/tap-pixels/tap-pixels.c" -lX11 "$XTST" -lm
fi
# And for the first frame as the X server has it: libX11 only.
FIRST_PIXELS=$OUT/first-pixels
if wanted startup && { [ $BUILD = 1 ] || [ ! -x "$FIRST_PIXELS" ]; }; then
    cc -O2 -o "$FIRST_PIXELS" "$ROOT/bench/tap-pixels/first-pixels.c" -lX11
fi

# ---- the display, the probe answerer and the stores --------------------------------------------------------

# -noreset: without it the server resets when its last client leaves, and the next program to start waits 10-15 ms
# for that, which the floor pays in full and the game hides behind its parallel start.
DISPLAYS=0
start_display() {   # sets NEW_DISPLAY to a fresh Xvfb's ":N"
    DISPLAYS=$((DISPLAYS + 1))
    local file=$WORK/display-$DISPLAYS
    : >"$file"
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$file" 2>>"$WORK/xvfb.log" &
    STARTED+=($!)
    for _ in $(seq 100); do [ -s "$file" ] && grep -q '^[0-9]' "$file" && break; sleep 0.05; done
    NEW_DISPLAY=:$(head -1 "$file")
}
start_display
export DISPLAY=$NEW_DISPLAY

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
# launch PROGRAM STORE ARGS... : starts floor, pacedfloor (the floor with the game's old pacing: SDL_DelayPrecise
# and a renderer clear) or game; sets PID, REPORT and T0 (Unix ms just before the start).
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
    elif [ "$program" = pacedfloor ]; then
        "$FLOOR" --precise-pacing --bench-report "$REPORT" "$@" >"$WORK/run-$RUN_ID.log" 2>&1 &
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

measure_startup() {   # program store : ms to the first frame (the program's and the X server's), and to the first panel where the game shows one
    local program=$1 store=$2 panel=$3
    # Listening for the window before the program starts, so the start is timed from the same moment.
    local seen=$WORK/first-pixels-$RUN_ID.txt
    : >"$seen"
    "$FIRST_PIXELS" >"$seen" 2>>"$WORK/first-pixels.log" &
    local watcher=$!
    for _ in $(seq 2000); do grep -q '^ready' "$seen" && break; sleep 0.005; done
    if [ "$program" = floor ]; then
        launch floor "$store" --frames 1
    else
        # Long enough for the start screen to give way to the panel.
        launch game "$store" --bench-warmup $((WARM_UP_SECONDS - 1)) --frames 1
    fi
    wait "$PID" || true
    kill "$watcher" 2>/dev/null || true; wait "$watcher" 2>/dev/null || true
    local first; first=$(field first-frame-unix-ms)
    if [ -n "$first" ]; then append "$WORK/startup-$program-$store" "$((first - T0))"; fi
    local pixels; pixels=$(awk '$1 == "first-pixels-unix-ms" {printf "%.0f", $2}' "$seen")
    if [ -n "$pixels" ]; then append "$WORK/xstartup-$program-$store" "$((pixels - T0))"; fi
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

cpu_share() {   # PID FILE : appends the CPU share (% of one core) of PID over IDLE_SECONDS to FILE
    local hz; hz=$(getconf CLK_TCK)
    local a; a=$(cpu_ticks "$1")
    sleep "$IDLE_SECONDS"
    local b; b=$(cpu_ticks "$1")
    awk -v a="$a" -v b="$b" -v hz="$hz" -v s="$IDLE_SECONDS" 'BEGIN { printf "%.2f\n", 100 * (b - a) / hz / s }' >>"$2"
}

measure_idle() {   # program : CPU share over IDLE_SECONDS at the display rate, no input
    launch "$1" stored
    window_of "$PID" >/dev/null
    sleep $WARM_UP_SECONDS
    cpu_share "$PID" "$WORK/idle-$1"
    finish
}

measure_tapping() {   # program : CPU share over IDLE_SECONDS at the display rate, tapping twenty times a second
    launch "$1" stored
    local w; w=$(window_of "$PID")
    sleep $WARM_UP_SECONDS
    clicker "$w" $TAPPING_DELAY_MS
    sleep 1
    cpu_share "$PID" "$WORK/tapping-$1"
    kill "$CLICKER" 2>/dev/null || true; wait "$CLICKER" 2>/dev/null || true
    finish
}

# The game with another window holding the focus (as a game left running beside other work): a small floor window
# in the screen's corner takes it, and the game's CPU share is read.
measure_unfocused() {   # program : CPU share over IDLE_SECONDS without the focus, no input
    launch "$1" stored
    local game=$PID w; w=$(window_of "$PID")
    sleep $WARM_UP_SECONDS
    "$FLOOR" --width 16 --height 16 >/dev/null 2>&1 &
    local thief=$!
    local t; t=$(window_of "$thief")
    xdotool windowmove "$t" 0 0 windowfocus --sync "$t" >/dev/null 2>&1 || true
    sleep 1
    cpu_share "$game" "$WORK/unfocused-$1"
    kill "$thief" 2>/dev/null || true; wait "$thief" 2>/dev/null || true
    PID=$game
    finish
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

peak_mb() { awk '/^VmHWM:/ { printf "%.1f\n", $2 / 1024 }' "/proc/$1/status" 2>/dev/null || true; }

# The floor and the game side by side, each on a display of its own (so that their taps do not meet), tapped five
# times a second; the peak resident set read after 60 s and after PLAY_SECONDS.
measure_memory() {   # (both programs at once)
    local pids=() clickers=() both=(floor game) display=$DISPLAY
    for p in "${both[@]}"; do
        start_display
        export DISPLAY=$NEW_DISPLAY
        launch "$p" stored
        pids+=("$PID")
        clicker "$(window_of "$PID")" 200
        clickers+=("$CLICKER")
    done
    export DISPLAY=$display
    local start=$SECONDS
    sleep 60
    for i in 0 1; do append "$WORK/memory60-${both[$i]}" "$(peak_mb "${pids[$i]}")"; done
    if [ "$PLAY_SECONDS" -gt 60 ]; then
        sleep $((PLAY_SECONDS - (SECONDS - start)))
        for i in 0 1; do append "$WORK/memory-${both[$i]}" "$(peak_mb "${pids[$i]}")"; done
    fi
    for i in 0 1; do
        kill "${clickers[$i]}" 2>/dev/null || true; wait "${clickers[$i]}" 2>/dev/null || true
        PID=${pids[$i]}; finish
    done
}

# The game alone, headless: a stored game, N taps from one scenario line, then a second of frames; peak resident MB.
measure_repeat() {   # rounds
    printf 'net up\nwait 3\nwait 0.3\nrepeat %s call Click\nwait 1\n' "$1" >"$WORK/repeat-$1.txt"
    local data=$WORK/repeat-data-$1
    rm -rf "$data"; cp -r "$STORED" "$data"
    /usr/bin/time -f '%M' -o "$WORK/repeat-time-$1" "$GAME" --headless --script "$WORK/repeat-$1.txt" --data-dir "$data" \
        --settings "$SETTINGS" >"$WORK/repeat-$1.log" 2>&1 || true
    awk 'END { printf "%.1f\n", $1 / 1024 }' "$WORK/repeat-time-$1" >>"$WORK/repeatmem-$1"
}

# Alternating, and the order turned every run, so neither program always runs on a warmer machine.
each_run() {   # hooks|nohooks FUNCTION [PROGRAMS] : RUNS times for each program (default the floor and the game), alternating
    local needs=$1 f=$2 programs=${3:-floor game}
    for i in $(seq "$RUNS"); do
        local order=$programs; [ $((i % 2)) = 0 ] && order=$(echo "$programs" | tr ' ' '\n' | tac | tr '\n' ' ')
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
wanted idle && each_run nohooks measure_idle "floor game pacedfloor"
wanted tapping && each_run nohooks measure_tapping
wanted unfocused && each_run nohooks measure_unfocused game
wanted tap && each_run hooks measure_tap
wanted pixels && each_run nohooks measure_pixels
if wanted memory; then
    for i in $(seq "$MEMORY_RUNS"); do echo "  memory run $i/$MEMORY_RUNS ($PLAY_SECONDS s)" >&2; measure_memory; done
fi
if wanted repeat && [ -x "$GAME" ]; then
    for i in $(seq "$RUNS"); do
        for n in 0 100000 1000000; do echo "  repeat $n run $i/$RUNS" >&2; measure_repeat $n; done
    done
fi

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
        r=$(ratio "$WORK/xstartup-game-fresh" "$WORK/xstartup-floor-fresh")
        echo "| start-up to first pixels at the X server, fresh store (ms) | ≤ 1.1 × floor | $(stats "$WORK/xstartup-floor-fresh") | $(stats "$WORK/xstartup-game-fresh") | $r | $(met "$r" 1.1) |"
        r=$(ratio "$WORK/xstartup-game-stored" "$WORK/xstartup-floor-fresh")
        echo "| start-up to first pixels at the X server, stored game (ms) | ≤ 1.1 × floor | $(stats "$WORK/xstartup-floor-fresh") | $(stats "$WORK/xstartup-game-stored") | $r | $(met "$r" 1.1) |"
        r=$(ratio "$WORK/startup-game-fresh" "$WORK/startup-floor-fresh")
        echo "| start-up to first frame, fresh store (ms) | ≤ 1.1 × floor | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/startup-game-fresh") | $r | $(met "$r" 1.1) |"
        r=$(ratio "$WORK/startup-game-stored" "$WORK/startup-floor-fresh")
        echo "| start-up to first frame, stored game (ms) | ≤ 1.1 × floor | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/startup-game-stored") | $r | $(met "$r" 1.1) |"
        echo "| start-up to policy panel, fresh store (ms; 3 s start screen included) | — | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/panel-fresh") | $(ratio "$WORK/panel-fresh" "$WORK/startup-floor-fresh") | — |"
        echo "| start-up to main panel, stored game (ms; 3 s start screen included) | — | $(stats "$WORK/startup-floor-fresh") | $(stats "$WORK/panel-stored") | $(ratio "$WORK/panel-stored" "$WORK/startup-floor-fresh") | — |"
    fi
    if wanted steady; then
        r=$(ratio "$WORK/steady-game" "$WORK/steady-floor")
        echo "| steady frame CPU, vsync off, $STEADY_FRAMES frames, tapping (ms) | ≤ 2 × floor | $(stats "$WORK/steady-floor") | $(stats "$WORK/steady-game") | $r | $(met "$r" 2) |"
    fi
    if wanted idle; then
        r=$(ratio "$WORK/idle-game" "$WORK/idle-floor")
        echo "| idle CPU share over $IDLE_SECONDS s at the display rate (% of a core) | ≤ 1.0 × floor | $(stats "$WORK/idle-floor") | $(stats "$WORK/idle-game") | $r | $(met "$r" 1.0) |"
        echo "| the same against the floor with the old pacing (\`SDL_DelayPrecise\`, a renderer clear) | — | $(stats "$WORK/idle-pacedfloor") | $(stats "$WORK/idle-game") | $(ratio "$WORK/idle-game" "$WORK/idle-pacedfloor") | — |"
    fi
    if wanted tapping; then
        r=$(ratio "$WORK/tapping-game" "$WORK/tapping-floor")
        echo "| CPU share over $IDLE_SECONDS s tapping 20 a second (% of a core) | ≤ 1.5 × floor | $(stats "$WORK/tapping-floor") | $(stats "$WORK/tapping-game") | $r | $(met "$r" 1.5) |"
    fi
    if wanted unfocused; then
        m=$(median "$WORK/unfocused-game" || true)
        echo "| CPU share over $IDLE_SECONDS s without the focus (% of a core) | ≤ 1 | — | $(stats "$WORK/unfocused-game") | — | $(met "${m:-}" 1) |"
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
        r=$(ratio "$WORK/memory60-game" "$WORK/memory60-floor")
        echo "| peak resident memory after 60 s of tapping (MB; $MEMORY_RUNS runs) | ≤ 2 × floor | $(stats "$WORK/memory60-floor") | $(stats "$WORK/memory60-game") | $r | $(met "$r" 2) |"
        if [ "$PLAY_SECONDS" -gt 60 ]; then
            r=$(ratio "$WORK/memory-game" "$WORK/memory60-game")
            echo "| peak resident memory after $PLAY_SECONDS s of tapping (MB), ÷ the game's own 60-second figure | ≤ 1.05 | $(stats "$WORK/memory-floor") | $(stats "$WORK/memory-game") | $r | $(met "$r" 1.05) |"
        fi
    fi
    if wanted repeat; then
        for n in 0 100000 1000000; do
            m=$(median "$WORK/repeatmem-$n" || true)
            target=—; [ $n = 1000000 ] && target="≤ 40"
            echo "| peak resident memory, headless: \`repeat $n call Click\` then \`wait 1\` (MB) | $target | — | $(stats "$WORK/repeatmem-$n") | — | $([ $n = 1000000 ] && met "${m:-}" 40 || echo —) |"
        done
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
        echo "| the same nine keys committed on a bare SQLite connection, same folder and settings, p50 / p99 (ms) | — | — | $(a bare-sqlite-commit-ms "$WORK/saves.txt" 3) / $(a bare-sqlite-commit-ms "$WORK/saves.txt" 5) | — | — |"
        echo "| one 4 KB page rewritten in place and synced, same folder, p50 / p99 (ms) | — | — | $(a page-fsync-ms "$WORK/saves.txt" 3) / $(a page-fsync-ms "$WORK/saves.txt" 5) | — | — |"
        v=$(a saving-frame-ms "$WORK/saves.txt" 7); echo "| worst frame that saves (ms) | ≤ 16.7 | — | $v | — | $(met "$v" 16.7) |"
        v=$(grep -m1 '^headless-speed' "$WORK/headless.txt" | awk '{print substr($2, 2)}')
        echo "| headless speed, 24 h seeded random play (× real time) | ≥ 10,000 | — | $v | — | $(awk -v v="$v" 'BEGIN { print (v >= 10000 ? "yes" : "**no**") }') |"
        v=$(a repeat-call-click-s "$WORK/repeat.txt" 2); echo "| a million taps from one scenario line, \`repeat 1000000 call Click\` (s) | ≤ 10 | — | $v | — | $(met "$v" 10) |"
        v=$(a repeat-frame-ms "$WORK/repeat.txt" 2); echo "| a frame in the second after those taps, \`wait 1\` (ms, mean of 60) | ≤ 16.7 | — | $v | — | $(met "$v" 16.7) |"
    fi
} | tee "$TABLE"
