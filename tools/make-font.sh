#!/usr/bin/env bash
# Regenerates assets/fonts/ from Debian's Noto Sans CJK. Uses Debian's python (its fonttools),
# not whatever python comes first on PATH.
set -euo pipefail
cd "$(dirname "$0")/.."
if ! /usr/bin/python3 -c "import fontTools" 2>/dev/null || [ ! -f /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc ]; then
  echo "make-font: needs: apt-get install -y fonts-noto-cjk python3-fonttools" >&2
  exit 1
fi
exec /usr/bin/python3 tools/make-font.py "$@"
