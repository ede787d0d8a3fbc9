#!/usr/bin/env python3
"""Synthesises the game's sound effects and its music loop.

Writes 16-bit mono 44.1 kHz WAV files into src/Quietbrook.Game/Resources/sounds/. Only the Python
standard library is used and every random draw comes from a fixed seed, so running the script again
gives the same files byte for byte.

    python3 tools/synth_sounds.py            # writes every file
    python3 tools/synth_sounds.py --check    # prints the levels of every file, writes nothing

The sounds are meant to sit under a quiet conversation: soft sine and triangle tones with gentle
attacks and exponential decays, a little low-pass, nothing sharp. Loudness is levelled in one place
(LEVELS below): every effect is scaled to the same short-term loudness, clicks a little under the
tones, with the peak never above -6 dBFS; the music sits well below the effects.
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 44100
OUT_DIR = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Quietbrook.Game", "Resources", "sounds")

# name: (short-term RMS target dBFS, peak ceiling dBFS). Loudness is measured over the loudest 100 ms.
LEVELS = {
    "sfx_button": (-22.0, -6.0),
    "sfx_switch": (-22.0, -6.0),
    "sfx_window": (-20.0, -6.0),
    "sfx_right": (-20.0, -6.0),
    "sfx_wrong": (-20.0, -6.0),
    "sfx_levelwin": (-20.0, -6.0),
    "music_calm": (-28.0, -14.0),
}

TWO_PI = 2.0 * math.pi


def note(name):
    """Frequency of a note name such as 'A4', 'C#5' or 'Bb2' (equal temperament, A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = steps[name[0]]
    rest = name[1:]
    if rest[0] == "#":
        semis += 1
        rest = rest[1:]
    elif rest[0] == "b":
        semis -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2.0 ** ((semis + 12 * (octave - 4)) / 12.0)


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def mix_into(buf, part, at_seconds, gain=1.0, wrap=False):
    """Adds part into buf from a start time; with wrap, what runs past the end continues at the start."""
    start = int(round(at_seconds * RATE))
    n = len(buf)
    for i, v in enumerate(part):
        j = start + i
        if j >= n:
            if not wrap:
                break
            j %= n
        buf[j] += v * gain


def envelope(n, attack, tau, release=0.0, hold=0.0):
    """Raised-cosine attack, optional hold, exponential decay with time constant tau, and a cosine
    fade over the last `release` seconds so that every sound ends at exactly zero."""
    a = max(1, int(attack * RATE))
    h = int(hold * RATE)
    r = int(release * RATE)
    out = []
    for i in range(n):
        if i < a:
            g = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i < a + h:
            g = 1.0
        else:
            g = math.exp(-(i - a - h) / (tau * RATE)) if tau > 0 else 1.0
        if r and i >= n - r:
            g *= 0.5 + 0.5 * math.cos(math.pi * (i - (n - r)) / r)
        out.append(g)
    return out


def tone(freq, seconds, partials=((1.0, 1.0),), glide_to=None, phase=0.0):
    """A sum of sine partials (ratio, amplitude); with glide_to the pitch slides exponentially to that frequency."""
    n = int(round(seconds * RATE))
    out = [0.0] * n
    for ratio, amp in partials:
        ph = phase
        for i in range(n):
            f = freq
            if glide_to is not None:
                f = freq * (glide_to / freq) ** (i / max(1, n - 1))
            f *= ratio
            if f < RATE / 2:
                out[i] += amp * math.sin(ph)
            ph += TWO_PI * f / RATE
    return out


def soft_triangle(freq, seconds):
    """A triangle wave built from its first odd harmonics only: the shape without the buzz."""
    partials = []
    for k in range(4):
        h = 2 * k + 1
        partials.append((float(h), ((-1) ** k) / (h * h)))
    return tone(freq, seconds, partials)


def lowpass(samples, cutoff, passes=1):
    """One-pole low-pass, run `passes` times for a gentler, steeper roll-off."""
    alpha = 1.0 - math.exp(-TWO_PI * cutoff / RATE)
    out = list(samples)
    for _ in range(passes):
        y = 0.0
        for i, x in enumerate(out):
            y += alpha * (x - y)
            out[i] = y
    return out


def noise(rng, seconds):
    return [rng.uniform(-1.0, 1.0) for _ in range(int(round(seconds * RATE)))]


def shaped(samples, env):
    return [s * e for s, e in zip(samples, env)]


# ---------------------------------------------------------------- effects


def sfx_button(rng):
    """A very short, soft wooden tap: a sine tick with a quick decay and a breath of filtered noise."""
    d = 0.07
    n = int(d * RATE)
    body = shaped(tone(1320.0, d, ((1.0, 1.0), (2.01, 0.18))), envelope(n, 0.0015, 0.012, release=0.02))
    tap = shaped(lowpass(noise(rng, d), 3000.0, 2), envelope(n, 0.0005, 0.004, release=0.02))
    return lowpass([b + 0.6 * t for b, t in zip(body, tap)], 6000.0)


def sfx_switch(rng):
    """Two soft ticks, the second a fifth higher: a toggle."""
    out = silence(0.13)
    for at, f in ((0.0, 990.0), (0.045, 1480.0)):
        d = 0.06
        n = int(d * RATE)
        tick = shaped(tone(f, d, ((1.0, 1.0), (2.0, 0.12))), envelope(n, 0.0015, 0.01, release=0.02))
        mix_into(out, tick, at, 0.8 if at == 0.0 else 1.0)
    return lowpass(out, 6000.0)


def sfx_window(rng):
    """A soft rising 'bloop' over a puff of air: a window sliding into place (and away)."""
    d = 0.24
    n = int(d * RATE)
    body = shaped(tone(440.0, d, ((1.0, 1.0), (2.0, 0.1)), glide_to=620.0), envelope(n, 0.01, 0.06, release=0.08))
    air = shaped(lowpass(noise(rng, d), 1200.0, 2), envelope(n, 0.03, 0.05, release=0.08))
    return lowpass([b + 0.9 * a for b, a in zip(body, air)], 4000.0)


def bell(freq, seconds, tau):
    """A soft bell: fundamental, a quiet octave and a faint inharmonic partial that fades first."""
    n = int(round(seconds * RATE))
    main = tone(freq, seconds, ((1.0, 1.0), (2.0, 0.12)))
    shimmer = shaped(tone(freq, seconds, ((2.76, 0.06), (5.4, 0.015))), envelope(n, 0.002, tau * 0.3))
    env = envelope(n, 0.006, tau, release=min(0.25, seconds / 3))
    return lowpass([(m + s) * e for m, s, e in zip(main, shimmer, env)], 7000.0)


def sfx_right(rng):
    """A single warm chime (G5 over a quiet D5): a reply that landed."""
    out = silence(0.7)
    mix_into(out, bell(note("G5"), 0.7, 0.22), 0.0)
    mix_into(out, bell(note("D5"), 0.7, 0.18), 0.0, 0.35)
    return out


def sfx_wrong(rng):
    """A gentle low 'hm': two slightly detuned triangle tones sliding down a little, heavily softened."""
    d = 0.5
    n = int(d * RATE)
    a = tone(note("G3"), d, ((1.0, 1.0), (2.0, 0.3), (3.0, 0.12)), glide_to=note("F#3"))
    b = tone(note("G3") * 1.004, d, ((1.0, 1.0), (2.0, 0.3), (3.0, 0.12)), glide_to=note("F#3") * 1.004)
    env = envelope(n, 0.035, 0.16, release=0.12, hold=0.06)
    return lowpass([(x + y) * 0.5 * e for x, y, e in zip(a, b, env)], 1400.0, 2)


def sfx_levelwin(rng):
    """A soft two-note chime, a rising fourth (E5 then A5), with a quiet octave below the second."""
    out = silence(1.6)
    mix_into(out, bell(note("E5"), 1.4, 0.45), 0.0, 0.85)
    mix_into(out, bell(note("A5"), 1.42, 0.55), 0.18)
    mix_into(out, bell(note("A4"), 1.42, 0.5), 0.18, 0.3)
    return out


# ---------------------------------------------------------------- music

LOOP_SECONDS = 24.0
CHORDS = [  # four bars of six seconds: Cmaj7, Am7, Fmaj7, G6/9 without its third.
    ("C3", "G3", "B3", "E4"),
    ("A2", "E3", "G3", "C4"),
    ("F2", "C3", "E3", "A3"),
    ("G2", "D3", "A3", "E4"),
]
SPARKLE = ["C5", "D5", "E5", "G5", "A5"]


def pad_note(freq, seconds, attack, release, rng):
    """A soft pad voice: three sines a few cents apart, a faint octave, slow attack and release,
    a very slow swell, low-passed."""
    n = int(round(seconds * RATE))
    out = [0.0] * n
    for cents in (-4.0, 0.0, 4.0):
        f = freq * 2.0 ** (cents / 1200.0)
        ph = rng.uniform(0.0, TWO_PI)
        ph2 = rng.uniform(0.0, TWO_PI)
        step = TWO_PI * f / RATE
        for i in range(n):
            out[i] += math.sin(ph) + 0.08 * math.sin(ph2)
            ph += step
            ph2 += 2.0 * step
    a = int(attack * RATE)
    r = int(release * RATE)
    swell_rate = TWO_PI / (seconds * RATE)
    for i in range(n):
        g = 1.0
        if i < a:
            g = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i >= n - r:
            g = 0.5 + 0.5 * math.cos(math.pi * (i - (n - r)) / r)
        g *= 0.85 + 0.15 * math.sin(swell_rate * i - math.pi / 2)
        out[i] *= g / 3.0
    return lowpass(out, 900.0, 2)


def music_calm(rng):
    """A 24-second pad loop. Each chord rings on into the next; whatever rings past the end is wrapped
    round onto the start, so the last sample leads straight into the first with no click or gap."""
    out = [0.0] * int(LOOP_SECONDS * RATE)
    bar = LOOP_SECONDS / len(CHORDS)
    for k, chord in enumerate(CHORDS):
        for j, name in enumerate(chord):
            f = note(name)
            voice = pad_note(f, bar + 3.0, attack=2.0, release=3.0, rng=rng)
            # Roots a touch louder than the upper voices, the top voice quietest.
            mix_into(out, voice, k * bar, (1.0, 0.8, 0.7, 0.55)[j], wrap=True)
    # A few quiet high notes from the pentatonic scale, placed by the seeded generator.
    t = 1.5
    while t < LOOP_SECONDS - 0.5:
        mix_into(out, bell(note(rng.choice(SPARKLE)), 2.5, 0.8), t, 0.18, wrap=True)
        t += rng.choice((3.0, 4.5, 6.0))
    return out


# ---------------------------------------------------------------- levels and files


def short_term_rms(samples, window=0.1):
    """RMS of the loudest window: how loud a short sound feels, independent of its tail."""
    w = max(1, int(window * RATE))
    if len(samples) <= w:
        return math.sqrt(sum(s * s for s in samples) / max(1, len(samples)))
    acc = sum(s * s for s in samples[:w])
    best = acc
    for i in range(w, len(samples)):
        acc += samples[i] * samples[i] - samples[i - w] * samples[i - w]
        best = max(best, acc)
    return math.sqrt(max(best, 0.0) / w)


def db(x):
    return 20.0 * math.log10(x) if x > 0 else float("-inf")


def level(samples, rms_db, peak_db):
    rms = short_term_rms(samples)
    peak = max(abs(s) for s in samples)
    gain = min(10 ** (rms_db / 20.0) / rms, 10 ** (peak_db / 20.0) / peak)
    return [s * gain for s in samples]


def to_pcm16(samples, rng):
    """Quantises with a little triangular dither so the quiet tails fade smoothly."""
    frames = bytearray()
    for s in samples:
        d = (rng.random() - rng.random()) / 32768.0
        v = int(round((s + d) * 32767.0))
        frames += struct.pack("<h", max(-32768, min(32767, v)))
    return bytes(frames)


def write_wav(path, samples, rng):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(to_pcm16(samples, rng))


def read_wav(path):
    with wave.open(path, "rb") as w:
        raw = w.readframes(w.getnframes())
        return [v / 32768.0 for (v,) in struct.iter_unpack("<h", raw)], w.getframerate()


SOUNDS = [
    ("sfx_button", sfx_button),
    ("sfx_switch", sfx_switch),
    ("sfx_window", sfx_window),
    ("sfx_right", sfx_right),
    ("sfx_wrong", sfx_wrong),
    ("sfx_levelwin", sfx_levelwin),
    ("music_calm", music_calm),
]


def report(name, samples, rate):
    peak = max(abs(s) for s in samples)
    print(f"{name + '.wav':18} {len(samples) / rate:6.3f} s  peak {db(peak):6.1f} dBFS  "
          f"loudest-100ms RMS {db(short_term_rms(samples)):6.1f} dBFS  "
          f"first/last sample {samples[0]:+.4f} {samples[-1]:+.4f}")


def main():
    check = "--check" in sys.argv[1:]
    os.makedirs(OUT_DIR, exist_ok=True)
    for index, (name, make) in enumerate(SOUNDS):
        path = os.path.join(OUT_DIR, name + ".wav")
        if check:
            samples, rate = read_wav(path)
            report(name, samples, rate)
            continue
        # One generator per sound: changing one sound leaves the others' files as they were.
        rng = random.Random(20260 + index)
        rms_db, peak_db = LEVELS[name]
        samples = level(make(rng), rms_db, peak_db)
        write_wav(path, samples, rng)
        report(name, samples, RATE)


if __name__ == "__main__":
    main()
