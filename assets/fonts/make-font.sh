#!/bin/sh
# Rebuilds assets/fonts/wqy-microhei-subset.ttf: WenQuanYi Micro Hei cut down to the scripts the game shows
# (Latin, Cyrillic with the Kazakh letters, the symbols of the layout) and to the Chinese characters its texts use.
# Run it again whenever a text gains a character the font does not have yet.
#
# Needs Debian's fonts-wqy-microhei and python3-fonttools:  apt-get install -y fonts-wqy-microhei python3-fonttools
set -eu

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
source_font=${WQY_FONT:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}
# Debian's fontTools lives in the system interpreter, which a pyenv or venv python3 on PATH would hide.
python=${PYTHON:-/usr/bin/python3}
out="$here/wqy-microhei-subset.ttf"

[ -f "$source_font" ] || { echo "make-font.sh: $source_font is missing; install fonts-wqy-microhei" >&2; exit 1; }
"$python" -c 'import fontTools' 2>/dev/null || { echo "make-font.sh: $python has no fontTools; install python3-fonttools" >&2; exit 1; }

texts=$(mktemp)
trap 'rm -f "$texts"' EXIT

# Every character outside ASCII that the texts (built-in and our own), the language chooser and the screen data contain.
"$python" - "$root" > "$texts" <<'PY'
import glob, os, sys
root = sys.argv[1]
files = sorted(glob.glob(os.path.join(root, "src/TapGame/Texts/*.cs")))
files += sorted(glob.glob(os.path.join(root, "src/TapGame/Flow/*.cs")))
files += [os.path.join(root, "src/TapGame/screens/layout.json")]
files += sorted(glob.glob(os.path.join(root, "src/TapGame/screens/themes/*.json")))
chars = set()
for name in files:
    with open(name, encoding="utf-8") as f:
        chars.update(c for c in f.read() if ord(c) > 0x7F)
sys.stdout.write("".join(sorted(chars)))
PY

# ASCII, Latin-1, Latin Extended-A, Cyrillic, general punctuation, currency signs, arrows, geometric shapes,
# the music and star symbols, dingbats (check marks), CJK punctuation, full-width forms.
ranges="U+0020-007E,U+00A0-017F,U+0400-04FF,U+2000-206F,U+20A0-20CF,U+2190-21FF,U+25A0-25FF,U+2600-266F,U+2700-27BF,U+3000-303F,U+FF00-FFEF"

"$python" -m fontTools.subset "$source_font" --font-number=0 \
    --unicodes="$ranges" --text-file="$texts" \
    --layout-features='*' --name-IDs='*' --name-languages='*' --notdef-outline --drop-tables+=FFTM \
    --output-file="$out"

# Say which characters the texts ask for but the font cannot draw, so a new text is not shown as boxes.
"$python" - "$out" "$texts" <<'PY'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
with open(sys.argv[2], encoding="utf-8") as f:
    missing = [c for c in f.read() if ord(c) not in cmap]
if missing:
    print("make-font.sh: no glyph for " + " ".join("%s (U+%04X)" % (c, ord(c)) for c in missing), file=sys.stderr)
    sys.exit(1)
PY
echo "wrote $out ($(wc -c < "$out") bytes)"
