#!/usr/bin/env python3
"""Synthesises the game's eight sound clips into this folder: python3 make-sounds.py

Only the standard library is used, so anyone can rebuild the clips and change them. Every clip is mono, 22050 Hz,
16-bit and peak-normalised; the effects are faded at both ends so that they neither clip nor click, and the music is
made round, so that its end runs on into its beginning. `python3 make-sounds.py --look DIR` also draws each clip's
waveform (and the music's seam) as PNG files in DIR, to look at them.
"""

import math
import os
import random
import struct
import sys
import wave
import zlib

RATE = 22050
PEAK = 10 ** (-3 / 20)  # -3 dBFS
HERE = os.path.dirname(os.path.abspath(__file__))


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def add(buffer, sound, at_seconds, gain=1.0, wrap=False):
    """Mixes sound into buffer from a time on. A sound running past the end grows the buffer, or, with wrap, goes on
    at its beginning, as it will when the buffer is played round and round."""
    start = int(round(at_seconds * RATE))
    end = start + len(sound)
    if end > len(buffer) and not wrap:
        buffer.extend([0.0] * (end - len(buffer)))
    n = len(buffer)
    for i, s in enumerate(sound):
        buffer[(start + i) % n] += s * gain


def note(freq, seconds, attack=0.005, decay=0.3, partials=((1, 1.0),), glide_to=None):
    """A struck tone: a quick attack, then an exponential decay; partials are (frequency ratio, level) pairs."""
    n = int(round(seconds * RATE))
    out = []
    phases = [0.0] * len(partials)
    for i in range(n):
        t = i / RATE
        f = freq if glide_to is None else freq * (glide_to / freq) ** (t / seconds)
        # The last 10 ms fade out, so a note cut short inside a mix does not click.
        env = min(1.0, t / attack, (n - i) / (0.01 * RATE)) * math.exp(-t / decay)
        s = 0.0
        for k, (ratio, level) in enumerate(partials):
            if f * ratio > 0.45 * RATE:
                continue  # above what the sample rate can carry: it would fold back as a harsh alias
            phases[k] += 2 * math.pi * f * ratio / RATE
            # Higher partials die sooner, as on a real bell or string.
            s += level * math.sin(phases[k]) * math.exp(-t * (ratio - 1) / (decay * 4))
        out.append(s * env)
    return out


def pad(freqs, seconds, attack, release):
    """A soft held chord: sines with a touch of the octave, swelling in and fading out."""
    n = int(round(seconds * RATE))
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack, (seconds - t) / release)
        env = max(0.0, env) ** 2
        s = sum(math.sin(2 * math.pi * f * t) + 0.15 * math.sin(4 * math.pi * f * t) for f in freqs)
        out.append(s * env / len(freqs))
    return out


def noise_burst(seconds, decay, seed):
    """A bright rattle: white noise through a first-difference high-pass, decaying fast."""
    rng = random.Random(seed)
    n = int(round(seconds * RATE))
    out, last = [], 0.0
    for i in range(n):
        x = rng.uniform(-1, 1)
        out.append((x - last) * 0.5 * math.exp(-(i / RATE) / decay))
        last = x
    return out


def finish(samples, fade_in=0.003, fade_out=0.02, peak=PEAK):
    """Fades both ends along half a cosine (no corner where the fade meets the sound) and scales the loudest sample
    to the peak level."""
    n = len(samples)
    fi, fo = max(1, int(fade_in * RATE)), max(1, int(fade_out * RATE))
    for i in range(min(fi, n)):
        samples[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(min(fo, n)):
        samples[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    return normalise(samples, peak)


def normalise(samples, peak=PEAK):
    loudest = max(abs(s) for s in samples) or 1.0
    return [s * peak / loudest for s in samples]


def write(name, samples):
    path = os.path.join(HERE, name)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(s * 32767))) for s in samples))
    print(f"{name}: {len(samples) / RATE:.2f} s")


def hz(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


def music():
    """Eight bars at 80 beats a minute, 24 s: C G Am F C G F G under a plucked arpeggio. It is made round: what rings
    on past the last bar sounds over the first, as it will when the track loops, so the seam is like any other
    moment of the music, with no fade, dip or jump."""
    beat = 60 / 80
    bar = 4 * beat
    chords = [
        [48, 52, 55],  # C
        [43, 50, 55],  # G
        [45, 52, 57],  # Am
        [41, 48, 53],  # F
        [48, 52, 55],  # C
        [43, 50, 55],  # G
        [41, 48, 53],  # F
        [43, 50, 55],  # G
    ]
    pluck = ((1, 1.0), (2, 0.35), (3, 0.12))
    out = silence(8 * bar)
    for b, chord in enumerate(chords):
        start = b * bar
        root = chord[0]
        add(out, pad([hz(m + 12) for m in chord], bar + 0.6, attack=0.5, release=0.9), start, 0.22, wrap=True)
        add(out, note(hz(root - 12), beat * 2, attack=0.01, decay=0.5, partials=((1, 1.0), (2, 0.3))), start, 0.4, wrap=True)
        add(out, note(hz(root - 12), beat * 2, attack=0.01, decay=0.5, partials=((1, 1.0), (2, 0.3))), start + 2 * beat, 0.3, wrap=True)
        # Up and back down the chord in eighths, an octave higher.
        steps = [0, 1, 2, 3, 4, 3, 2, 1]
        tones = [chord[0] + 24, chord[1] + 24, chord[2] + 24, chord[0] + 36, chord[1] + 36]
        for k, step in enumerate(steps):
            add(out, note(hz(tones[step]), 0.9, attack=0.004, decay=0.25, partials=pluck), start + k * beat / 2, 0.18, wrap=True)
    return normalise(out)


# The tap is heard thousands of times, so it is quiet beside the music and round at both ends: a soft pop, not a tick.
TAP_PEAK = 10 ** (-9 / 20)


def pop(freq, body=((1, 1.0), (2, 0.18))):
    """A soft, rounded pop: a 4 ms rise (a faster one is heard as a click of its own), a short fall in pitch, gone in 80 ms."""
    tone = note(freq, 0.08, attack=0.004, decay=0.02, partials=body, glide_to=freq * 0.75)
    return finish(tone, fade_in=0.004, fade_out=0.02, peak=TAP_PEAK)


def click():
    """The tap: a pop on G5."""
    return pop(hz(79))


def click2():
    """The panels' buttons: the same pop a third lower, woodier."""
    return pop(hz(76), body=((1, 1.0), (2.7, 0.15)))


def click3():
    """The choices of game and language: the same pop a fourth above the tap."""
    return pop(hz(84))


# A reedy buzz keeps its energy from start to end, where the others ring away: at the same peak its loudest 50 ms were
# some 12 dB over a tap's, and with a press's own sound on top it reached full scale. Here they are about 2 dB over.
BUZZ_PEAK = 10 ** (-14.5 / 20)


def error():
    """A low buzz falling a fourth: two reedy tones."""
    reed = tuple((k, 1.0 / k) for k in (1, 3, 5, 7))
    out = silence(0)
    add(out, note(hz(52), 0.16, attack=0.005, decay=0.5, partials=reed), 0.0)
    add(out, note(hz(47), 0.24, attack=0.005, decay=0.18, partials=reed), 0.17)
    return finish(out, fade_out=0.04, peak=BUZZ_PEAK)


def buy():
    """A till: a metallic rattle, then a two-bell ring."""
    bell = ((1, 1.0), (2.76, 0.4), (5.4, 0.15))
    out = silence(0)
    add(out, noise_burst(0.05, 0.012, seed=4), 0.0, 0.6)
    add(out, noise_burst(0.05, 0.012, seed=5), 0.07, 0.5)
    add(out, note(hz(96), 0.7, attack=0.002, decay=0.22, partials=bell), 0.12, 0.6)
    add(out, note(hz(100), 0.6, attack=0.002, decay=0.2, partials=bell), 0.16, 0.5)
    return finish(out, fade_out=0.06)


def success():
    """A bright arpeggio up C E G C, the last note left to ring."""
    tone = ((1, 1.0), (2, 0.3), (3, 0.1))
    out = silence(0)
    for k, m in enumerate((72, 76, 79, 84)):
        add(out, note(hz(m), 0.7 if k == 3 else 0.35, attack=0.003, decay=0.3 if k == 3 else 0.12, partials=tone), k * 0.085)
    return finish(out, fade_out=0.08)


def offer():
    """A two-note chime that asks for a look: G then D above, like a glockenspiel."""
    glock = ((1, 1.0), (2.76, 0.25), (5.4, 0.08))
    out = silence(0)
    add(out, note(hz(79), 0.9, attack=0.002, decay=0.35, partials=glock), 0.0)
    add(out, note(hz(86), 1.1, attack=0.002, decay=0.45, partials=glock), 0.18)
    return finish(out, fade_out=0.1)


def png(path, width, height, columns):
    """A white-on-dark picture from columns of (low, high) values between -1 and 1, with a line at zero."""
    rows = []
    for y in range(height):
        level = 1 - 2 * y / (height - 1)
        row = bytearray([0])
        for low, high in columns:
            on = low <= level + 1 / height and high >= level - 1 / height
            row += bytes((235, 235, 235) if on else (60, 60, 70) if abs(level) < 1 / height else (25, 25, 32))
        rows.append(bytes(row))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
    header = struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(b"".join(rows))) + chunk(b"IEND", b""))


def look(folder, name, samples, width=900, height=200):
    per = max(1, len(samples) // width)
    columns = [(min(samples[i:i + per]), max(samples[i:i + per])) for i in range(0, per * width, per) if samples[i:i + per]]
    png(os.path.join(folder, name + ".png"), len(columns), height, columns)


if __name__ == "__main__":
    clips = {
        "music.wav": music(), "click.wav": click(), "click2.wav": click2(), "click3.wav": click3(), "error.wav": error(),
        "buy.wav": buy(), "success.wav": success(), "offer.wav": offer(),
    }
    for name, samples in clips.items():
        write(name, samples)
    if len(sys.argv) == 3 and sys.argv[1] == "--look":
        os.makedirs(sys.argv[2], exist_ok=True)
        for name, samples in clips.items():
            look(sys.argv[2], name[:-4], samples if name != "music.wav" else samples[: 2 * RATE])
        m = clips["music.wav"]
        # 20 ms either side of the loop point, one sample a column: the seam should look like any other stretch.
        seam = m[-441:] + m[:441]
        look(sys.argv[2], "music-seam", seam, width=len(seam))
        steps = [abs(m[i] - m[i - 1]) for i in range(1, len(m))]
        print(f"music seam: jump {abs(m[0] - m[-1]):.4f}, slope change {abs((m[1] - m[0]) - (m[-1] - m[-2])):.5f};"
              f" largest step anywhere {max(steps):.4f}")
