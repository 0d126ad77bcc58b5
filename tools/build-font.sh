#!/usr/bin/env bash
# Builds assets/fonts/NotoSansCJKsc-Subset.otf: printable ASCII, Latin-1, and every character used by
# the text assets under assets/ plus tools/font-fixed-chars.txt. Writes the code-point list the
# game loads (assets/fonts/chars.txt) only after checking the font really has every one of them.
# Needs Debian's fonts-noto-cjk and python3-fonttools (Debian's own /usr/bin/python3).
set -euo pipefail
cd "$(dirname "$0")/.."

SOURCE=${SOURCE:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
PYTHON=${PYTHON:-/usr/bin/python3}
OUT=assets/fonts/NotoSansCJKsc-Subset.otf
LIST=assets/fonts/chars.txt

"$PYTHON" - "$SOURCE" "$OUT" "$LIST" <<'PY'
import glob, os, re, sys, tempfile
from fontTools import subset
from fontTools.ttLib import TTFont

source, out, listfile = sys.argv[1:4]
chars = set(chr(c) for c in range(0x20, 0x7F))
chars |= set(chr(c) for c in range(0xA0, 0x100))

with open('tools/font-fixed-chars.txt', encoding='utf-8') as f:
    for line in f:
        if not line.startswith('#'):
            chars |= set(line.rstrip('\n'))

# Every text asset: designer data and localisation tables.
for pattern in ('assets/**/*.json', 'assets/**/*.txt', 'assets/**/*.strings'):
    for path in glob.glob(pattern, recursive=True):
        if path.startswith('assets/fonts/'):
            continue
        with open(path, encoding='utf-8') as f:
            text = f.read()
        # A table may spell a character as a JSON escape; the game shows the character.
        text = re.sub(r'\\u([0-9a-fA-F]{4})', lambda m: chr(int(m.group(1), 16)), text)
        chars |= set(text)

chars = sorted(c for c in chars if ord(c) >= 0x20 and c not in '\u2028\u2029' and not (0xD800 <= ord(c) < 0xE000))

font = TTFont(source, fontNumber=2)  # the simplified Chinese face of the collection
cmap = font.getBestCmap()
missing = [c for c in chars if ord(c) not in cmap]
# Latin-1 has a few control-like points the face lacks (soft hyphen…); texts must not need the rest.
required_missing = [c for c in missing if ord(c) > 0xFF]
if required_missing:
    sys.exit('the source font lacks: ' + ' '.join('U+%04X' % ord(c) for c in required_missing))
chars = [c for c in chars if ord(c) in cmap]

with tempfile.NamedTemporaryFile('w', encoding='utf-8', suffix='.txt', delete=False) as t:
    t.write(''.join(chars))
    textfile = t.name
try:
    args = [source, '--font-number=2', '--text-file=' + textfile, '--output-file=' + out,
            '--layout-features=*', '--name-IDs=*', '--name-languages=*', '--notdef-outline',
            '--no-hinting', '--desubroutinize']
    subset.main(args)
finally:
    os.unlink(textfile)

check = TTFont(out).getBestCmap()
lost = [c for c in chars if ord(c) not in check]
if lost:
    sys.exit('the subset lost: ' + ' '.join('U+%04X' % ord(c) for c in lost))

with open(listfile, 'w', encoding='utf-8') as f:
    f.write('# Code points of NotoSansCJKsc-Subset.otf, checked against its cmap by tools/build-font.sh.\n')
    for c in chars:
        f.write('%04X %s\n' % (ord(c), c if c.isprintable() and not c.isspace() else ''))
print('%s: %d characters, %d bytes' % (out, len(chars), os.path.getsize(out)))
PY

"$PYTHON" - "$SOURCE" > assets/fonts/OFL.txt <<'PY'
import sys
from fontTools.ttLib import TTFont
name = TTFont(sys.argv[1], fontNumber=2)['name']
print('NotoSansCJKsc-Subset.otf is a subset of Noto Sans CJK SC (Regular).')
print(name.getDebugName(0))
print(name.getDebugName(7))
print()
PY
sed -n '/^License: SIL-1.1$/,/^License:/p' /usr/share/doc/fonts-noto-cjk/copyright \
    | sed '1d;$d' | sed -n '/SIL OPEN FONT LICENSE/,$p' | sed 's/^ //; s/^\.$//' >> assets/fonts/OFL.txt
