#!/usr/bin/env bash
# Measures the sound path on a virtual device: the game in its window (1280x720, under Xvfb) plays the bot
# for SECONDS into a PulseAudio null sink; prints the request-to-arrival latency of its sounds, how steady its
# frames were, and the cuts, gaps and clicks inside sound, the game's queue's and the device's apart (see
# bench/Salvo.Bench/DeviceAudioAnalysis.cs). DIR keeps the capture, mix and trace, changes.txt (every change
# and long frame) and summary.json; `Salvo.Bench audio-device --analyse DIR` looks at a run again.
# usage: bench/audio-device.sh [--seconds S] [--load] [--steady] [--config Debug|Release] [--game PATH/Salvo.dll|PROGRAM] [--dir DIR]
#   --load   the game shares one core with two busy loops, to see what a stall does
#   --steady the game runs at nice -10, for a steadier frame rate on a machine busy with other work (root only)
# Build first: dotnet build -c Release (or the --config given)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=60 load="" steady="" config=Release game="" dir=""
while [ $# -gt 0 ]; do
  case $1 in
    --seconds) seconds=$2; shift 2 ;;
    --load) load=1; shift ;;
    --steady) steady=1; shift ;;
    --config) config=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    --dir) dir=$2; shift 2 ;;
    *) echo "audio-device: unknown option $1" >&2; exit 2 ;;
  esac
done
[ -n "$dir" ] || dir=$(mktemp -d)
[ -n "$game" ] || game=src/Salvo/bin/$config/net10.0/Salvo.dll
mkdir -p "$dir"
bench=bench/Salvo.Bench/bin/$config/net10.0/Salvo.Bench.dll
# A .dll runs on the dotnet host; anything else (the Native AOT build) is run as it is.
launch=(dotnet "$game"); [[ $game == *.dll ]] || launch=("$game")
run=("${launch[@]}" --bot play --seed 7 --frames $((seconds * 60)) --size 1280x720 --data-dir "$dir/data" --audio-out "$dir/mix.wav")
busy=()
[ -n "$steady" ] && run=(nice -n -10 "${run[@]}")
if [ -n "$load" ]; then
  core=$(( $(nproc) - 1 ))
  for _ in 1 2; do taskset -c "$core" sh -c 'while :; do :; done' & busy+=($!); done
  run=(taskset -c "$core" "${run[@]}")
fi
rc=0
xvfb-run -a -s "-screen 0 1280x720x24" bench/virtual-audio.sh -- dotnet "$bench" audio-device --dir "$dir" -- "${run[@]}" || rc=$?
for p in "${busy[@]}"; do kill "$p"; done
exit $rc
