#!/usr/bin/env bash
# A speech command for the tests: says each utterance into a WAV file of its own with espeak-ng,
# then adds a line to said.log (number, voice, words) once it has been said whole.
# Arguments: OUT_DIR NUMBER VOICE PITCH; the words come on standard input and stay data.
set -u
dir=$1 n=$2 voice=$3 pitch=$4
case "$voice" in
  patient) v=en+f3 ;;
  counsellor) v=en+m3 ;;
  *) v=en ;;
esac
text=$(cat)
espeak-ng -v "$v" -p "$pitch" -w "$dir/$n.wav" --stdin <<<"$text" || exit 1
printf '%s\t%s\t%s\n' "$n" "$voice" "${text//$'\n'/ }" >> "$dir/said.log"
