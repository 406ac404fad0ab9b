#!/usr/bin/env bash
# Makes the decoder fixtures: a short synthesised signal written as WAV by Python, then encoded by
# the flac and lame tools (Debian packages flac and lame) into the same samples in other formats.
# The tests decode each and compare with the WAV. Run from this folder; the files are committed,
# so the tests themselves need neither tool.
set -euo pipefail
python3 - <<'PY'
import struct, math, random
n = 11025
def sample(i, c):
    if i < 2048: return 0                                  # silent blocks: constant subframes
    if 6144 <= i < 7168:                                   # a block of noise
        return ((i * 1103515245 + 12345 + c * 7919) >> 8) % 20001 - 10000
    v = int(round(12000 * math.sin(2 * math.pi * 440 * i / 44100)))
    if c == 1:
        # Right follows left closely in one stretch, loudly on its own in another: different stereo modes win.
        v = v + (i % 5) - 2 if i < 4096 else int(round(9000 * math.sin(2 * math.pi * 660 * i / 44100)))
    return v
def wav(path, chans, bits, fn):
    data = bytearray()
    for i in range(n):
        for c in range(chans):
            v = fn(i, c)
            data += struct.pack('<h', v) if bits == 16 else struct.pack('<i', v)[:3]
    fmt = struct.pack('<IHHIIHH', 16, 1, chans, 44100, 44100 * chans * bits // 8, chans * bits // 8, bits)
    open(path, 'wb').write(b'RIFF' + struct.pack('<I', 36 + len(data)) + b'WAVEfmt ' + fmt + b'data' + struct.pack('<I', len(data)) + data)
wav('pair-stereo16.wav', 2, 16, sample)
wav('pair-mono24.wav', 1, 24, lambda i, c: sample(i, 0) * 256 + (i % 7))

# Full-scale noise (nothing to predict: verbatim subframes), then a tone on the right with the left the
# same plus coarse noise (the right and the side channel code cheapest: right/side frames).
random.seed(3)
rows = []
for i in range(8192):
    if i < 4096:
        rows.append((random.randint(-32768, 32767), random.randint(-32768, 32767)))
    else:
        r = int(round(12000 * math.sin(2 * math.pi * 330 * i / 44100)))
        rows.append((r + random.randint(-3000, 3000), r))
data = b''.join(struct.pack('<hh', l, r) for l, r in rows)
fmt = struct.pack('<IHHIIHH', 16, 1, 2, 44100, 44100 * 4, 4, 16)
open('pair-noise-rs.wav', 'wb').write(b'RIFF' + struct.pack('<I', 36 + len(data)) + b'WAVEfmt ' + fmt + b'data' + struct.pack('<I', len(data)) + data)
PY
flac -s -f -8 -e -b 1024 -o pair-stereo-lpc.flac pair-stereo16.wav      # LPC, left/side and mid/side frames
flac -s -f -0 -b 1024 -o pair-stereo-fixed.flac pair-stereo16.wav       # fixed predictors, independent channels
flac -s -f -5 -b 1152 -o pair-mono24.flac pair-mono24.wav               # 24-bit, a block size from the frame header
flac -s -f -8 -e -b 1024 -o pair-noise-rs.flac pair-noise-rs.wav        # verbatim subframes, right/side frames
lame --silent -b 128 pair-stereo16.wav pair-stereo16.mp3
