#!/usr/bin/env bash
# Ends the game at random moments after a run's game over, again and again, and counts the
# finished runs that did not reach the disk. The game over is seen from outside by the ring file
# (ringData.dat), which the game writes the moment a run ends.
#
#   tools/kill-loop.sh window|headless KILL|TERM TRIALS [MAX_DELAY_MS] [WORKERS]
#
# KILL (SIGKILL): the run's money and best must be in the save. TERM (SIGTERM, as a logout ends a
# program): the whole run must be there, the save, its history line, its analytics line and its
# replay. Each trial plays autoplay from a fresh data folder; window trials run under Xvfb, one
# display per worker. One line per trial goes to the results file, then a summary is printed.
# Build first: dotnet build Skyshaft.slnx -c Release
set -u
mode=${1:?window or headless}; signal=${2:?KILL or TERM}; trials=${3:?number of trials}
max_ms=${4:-1500}; workers=${5:-2}
root=$(cd "$(dirname "$0")/.." && pwd)
bin="$root/src/Skyshaft.Desktop/bin/Release/net10.0/skyshaft"
[ -x "$bin" ] || { echo "build the game first (dotnet build Skyshaft.slnx -c Release)" >&2; exit 1; }
if [ "${SKYSHAFT_KILL_LOOP_WORKER:-}" ]; then
    work=$SKYSHAFT_KILL_LOOP_DIR
else
    work=$(mktemp -d "${TMPDIR:-/tmp}/skyshaft-kill-loop-XXXXXX")
    trap 'rm -rf "$work"' EXIT
fi
results="$work/results.txt"

trial() { # $1: trial number
    local data="$work/data-$1" delay pid waited=0
    delay=$(( RANDOM * 32768 + RANDOM )); delay=$(( delay % (max_ms + 1) ))
    if [ "$mode" = headless ]; then
        "$bin" --headless --autoplay --runs 1000 --seed "$1" --data-dir "$data" >/dev/null 2>&1 &
    else
        "$bin" --autoplay --mute --seed "$1" --data-dir "$data" >/dev/null 2>&1 &
    fi
    pid=$!
    while [ ! -e "$data/ringData.dat" ] && kill -0 "$pid" 2>/dev/null && [ $waited -lt 30000 ]; do
        sleep 0.002; waited=$((waited + 2))
    done
    if [ ! -e "$data/ringData.dat" ]; then
        kill -KILL "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
        echo "$1 $delay no-game-over" >> "$results"; rm -rf "$data"; return
    fi
    sleep "$(printf '%d.%03d' $((delay / 1000)) $((delay % 1000)))"
    kill "-$signal" "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    local show money best bought verdict=kept
    show=$("$bin" save show --data-dir "$data" 2>/dev/null)
    money=$(sed -n 's/^ *"money": \([0-9]*\),*$/\1/p' <<< "$show")
    best=$(sed -n 's/^ *"maxHeight": \([0-9.eE+-]*\),*$/\1/p' <<< "$show")
    # Levels above 1: the autoplayer went on to the store and spent some of the run's money.
    bought=$(grep -cE '"slider[A-Za-z]+": ([2-9]|[1-9][0-9])' <<< "$show")
    # The first run of a fresh record: its money is its height (less what the store took), and its height the best.
    if [ -z "$money" ] || [ -z "$best" ] || ! awk -v m="$money" -v b="$best" -v spent="$bought" 'BEGIN { exit !(b > 0 && (m == int(b) || (spent > 0 && m < int(b)))) }'; then
        verdict="lost-save(money=${money:-none},best=${best:-none})"
    elif [ "$signal" = TERM ]; then
        [ -s "$data/history.jsonl" ] || verdict="lost-history"
        [ -s "$data/analytics.jsonl" ] || verdict="$verdict,lost-analytics"
        ls "$data/replays/"run-*.skyreplay >/dev/null 2>&1 || verdict="$verdict,lost-replay"
        verdict=${verdict#kept,}
    fi
    echo "$1 $delay $verdict" >> "$results"
    rm -rf "$data"
}

worker() { # $1: first trial, every $workers-th after it
    for ((t = $1; t <= trials; t += workers)); do trial "$t"; done
}

if [ "${SKYSHAFT_KILL_LOOP_WORKER:-}" ]; then
    # A window worker, started again by this script under a display of its own.
    worker "$SKYSHAFT_KILL_LOOP_WORKER"
    exit 0
fi
for ((w = 1; w <= workers; w++)); do
    if [ "$mode" = headless ]; then worker "$w" &
    else SKYSHAFT_KILL_LOOP_WORKER=$w SKYSHAFT_KILL_LOOP_DIR=$work xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@" & fi
done
wait
total=$(wc -l < "$results")
kept=$(awk '$3 == "kept"' "$results" | wc -l)
none=$(awk '$3 == "no-game-over"' "$results" | wc -l)
echo "$mode SIG$signal, closes 0-${max_ms} ms after the game over: $total trials, $kept kept, $none without a game over, $((total - kept - none)) lost"
awk '$3 != "kept" && $3 != "no-game-over" { print "  trial " $1 " at " $2 " ms: " $3 }' "$results" | head -20
