#!/usr/bin/env python3
"""Writes the gallery's button sound: a soft two-note chime (E6 then A6), 16-bit mono WAV.

Run from this folder: python3 make_chime.py  (writes ../Resources/Gallery/chime.wav)
"""
import math
import os
import struct
import wave

RATE = 44100
NOTES = [(1318.5, 0.00), (1760.0, 0.09)]  # frequency in Hz, start in seconds
LENGTH = 0.45


def sample(t):
    v = 0.0
    for freq, start in NOTES:
        u = t - start
        if u < 0:
            continue
        attack = min(1.0, u / 0.005)
        decay = math.exp(-u * 9.0)
        # A little of the octave above makes it bell-like.
        v += attack * decay * (math.sin(2 * math.pi * freq * u) + 0.3 * math.sin(4 * math.pi * freq * u))
    return v * 0.32


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "Resources", "Gallery", "chime.wav")
    frames = bytearray()
    n = int(RATE * LENGTH)
    for i in range(n):
        fade = min(1.0, (n - i) / (RATE * 0.02))
        v = max(-1.0, min(1.0, sample(i / RATE) * fade))
        frames += struct.pack("<h", int(v * 32767))
    with wave.open(out, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(bytes(frames))


if __name__ == "__main__":
    main()
