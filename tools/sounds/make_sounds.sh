#!/bin/sh
# Regenerates every clip in assets/Sounds/ (pass names to make only some of them).
# Needs sox and espeak-ng (apt-get install -y sox espeak-ng) and the system Python 3.
set -e
for tool in sox espeak-ng /usr/bin/python3; do
    command -v "$tool" >/dev/null 2>&1 || { echo "missing $tool: apt-get install -y sox espeak-ng python3" >&2; exit 1; }
done
exec /usr/bin/python3 "$(dirname "$0")/make_sounds.py" "$@"
