#!/usr/bin/env bash
# Runs a command against a PulseAudio server of its own with a null sink (48 kHz stereo float), as
# ../shared/tools/with-virtual-audio does, but keeps the server in hand so a check can kill it mid-run.
# usage: virtual-audio.sh [--kill-server-after SECONDS] -- command args...
# The command sees VIRTUAL_AUDIO_SINK, the sink's name (its monitor is "$VIRTUAL_AUDIO_SINK.monitor").
# With --kill-server-after, the server is killed (SIGKILL, as a crash would) that many seconds after the
# command's first stream to the sink appears.
# Exits with the command's status. Needs pulseaudio and pulseaudio-utils.
set -euo pipefail
kill_after=""
if [ "${1:-}" = "--kill-server-after" ]; then kill_after=$2; shift 2; fi
[ "${1:-}" = "--" ] && shift
command -v pulseaudio >/dev/null && command -v pactl >/dev/null || { echo "virtual-audio: install pulseaudio pulseaudio-utils" >&2; exit 2; }
W=$(mktemp -d)
export XDG_RUNTIME_DIR=$W/run HOME=$W/home
mkdir -p -m 700 "$XDG_RUNTIME_DIR"; mkdir -p "$HOME"
export VIRTUAL_AUDIO_SINK=virtual_sink
pulseaudio --daemonize=no -n --exit-idle-time=-1 --log-target=file:"$W/pulse.log" \
  --load=module-native-protocol-unix \
  --load="module-null-sink sink_name=$VIRTUAL_AUDIO_SINK rate=48000 channels=2 format=float32le" &
PA=$!
cleanup() { kill "$PA" 2>/dev/null || true; wait "$PA" 2>/dev/null || true; rm -rf "$W"; }
trap cleanup EXIT
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl info >/dev/null 2>&1 || { echo "virtual-audio: the PulseAudio server did not start" >&2; exit 2; }
killer=""
if [ -n "$kill_after" ]; then
  ( until pactl list short sink-inputs 2>/dev/null | grep -q .; do sleep 0.1; done
    sleep "$kill_after"; kill -9 "$PA" ) &
  killer=$!
fi
rc=0; "$@" || rc=$?
[ -n "$killer" ] && { kill "$killer" 2>/dev/null || true; wait "$killer" 2>/dev/null || true; }
exit $rc
