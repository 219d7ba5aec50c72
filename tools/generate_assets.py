#!/usr/bin/env python3
"""Generates the hub's own theme pictures and sounds (no downloaded art).

Run from the repository root:  python3 tools/generate_assets.py
Writes PNG sprites to src/Morvix.Hub/Assets/Sprites and WAV clips to src/Morvix.Hub/Assets/Sounds.
Only the standard library is used, so the output is reproducible anywhere.
"""
import math
import os
import random
import struct
import wave
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Morvix.Hub", "Assets")
SPRITES = os.path.join(ROOT, "Sprites")
SOUNDS = os.path.join(ROOT, "Sounds")

# ---------------------------------------------------------------- pictures


def write_png(path, width, height, pixels):
    """pixels: list of rows, each a list of (r, g, b, a) floats in 0..1."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((clamp8(r), clamp8(g), clamp8(b), clamp8(a)))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def clamp8(v):
    return max(0, min(255, int(round(v * 255))))


def hex_colour(h, a=1.0):
    h = h.lstrip("#")
    return (int(h[0:2], 16) / 255, int(h[2:4], 16) / 255, int(h[4:6], 16) / 255, a)


def mix(c1, c2, t):
    return tuple(c1[i] * (1 - t) + c2[i] * t for i in range(4))


def over(dst, src):
    """Source-over compositing of straight-alpha colours."""
    sa = src[3]
    da = dst[3] * (1 - sa)
    a = sa + da
    if a <= 0:
        return (0, 0, 0, 0)
    return tuple((src[i] * sa + dst[i] * da) / a for i in range(3)) + (a,)


def render(size, shade, samples=4):
    """shade(x, y) -> colour or None in a 0..1 square; supersampled for smooth edges."""
    w, h = size
    rows = []
    for py in range(h):
        row = []
        for px in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(samples):
                for sx in range(samples):
                    x = (px + (sx + 0.5) / samples) / w
                    y = (py + (sy + 0.5) / samples) / h
                    c = shade(x, y)
                    if c is not None:
                        acc[0] += c[0] * c[3]
                        acc[1] += c[1] * c[3]
                        acc[2] += c[2] * c[3]
                        acc[3] += c[3]
            n = samples * samples
            a = acc[3] / n
            if a > 0:
                row.append((acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], a))
            else:
                row.append((0, 0, 0, 0))
        rows.append(row)
    return rows


def rounded_box_distance(x, y, half_w, half_h, radius):
    qx = abs(x) - half_w + radius
    qy = abs(y) - half_h + radius
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - radius


def button(top, bottom, border=None, size=96, radius=0.25):
    def shade(x, y):
        d = rounded_box_distance(x - 0.5, y - 0.5, 0.5, 0.5, radius)
        if d > 0:
            return None
        c = mix(top, bottom, y)
        # A soft highlight along the top edge and a darker lip along the bottom.
        if y < 0.12:
            c = mix(c, (1, 1, 1, c[3]), 0.18 * (1 - y / 0.12))
        if y > 0.88:
            c = mix(c, (0, 0, 0, c[3]), 0.25 * (y - 0.88) / 0.12)
        if border is not None and d > -0.035:
            c = over(c, border)
        return c

    return render((size, size), shade)


def coin(face, rim, mark, mark_colour=None):
    def shade(x, y):
        dx, dy = x - 0.5, y - 0.5
        r = math.hypot(dx, dy)
        if r > 0.48:
            return None
        if r > 0.40:
            return mix(rim, (0, 0, 0, 1), 0.15 * (dy + 0.5))
        light = 0.35 * max(0.0, 1 - math.hypot(dx + 0.15, dy + 0.15) / 0.4)
        c = mix(face, (1, 1, 1, 1), light)
        if mark(dx, dy):
            c = mix(c, mark_colour or rim, 0.9)
        if 0.36 < r <= 0.40:
            c = mix(c, rim, 0.6)
        return c

    return render((128, 128), shade)


def star(dx, dy, outer=0.25, inner=0.105):
    # Point-in-polygon test against a five-pointed star, tip up.
    points = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / 5
        points.append((r * math.cos(a), r * math.sin(a) + 0.01))
    inside = False
    j = len(points) - 1
    for i in range(len(points)):
        xi, yi = points[i]
        xj, yj = points[j]
        if (yi > dy) != (yj > dy) and dx < (xj - xi) * (dy - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def bars(dx, dy):
    # Three stacked ingots: reads as "gold" even at 20 px.
    return abs(dx) < 0.18 and any(abs(dy - off) < 0.045 for off in (-0.11, 0.0, 0.11))


def diamond():
    top = hex_colour("#7FE7FF")
    deep = hex_colour("#1C8FD6")

    def shade(x, y):
        dx, dy = x - 0.5, y - 0.5
        if dy < -0.16:  # crown: a trapezoid
            if dy < -0.34 or abs(dx) > 0.44 + (dy + 0.16) * 0.7:
                return None
            c = mix(top, deep, (dy + 0.34) / 0.18 * 0.4)
            return mix(c, (1, 1, 1, 1), 0.35) if abs(dx) < 0.14 else c
        # pavilion: a triangle down to the point
        if abs(dx) > 0.44 * (1 - (dy + 0.16) / 0.62) or dy > 0.46:
            return None
        c = mix(top, deep, 0.4 + (dy + 0.16))
        return mix(c, (1, 1, 1, 1), 0.25) if dx < 0 else c

    return render((128, 128), shade)


def cash():
    paper = hex_colour("#3DBE74")
    dark = hex_colour("#1E7A46")

    def shade(x, y):
        dx, dy = x - 0.5, y - 0.5
        d = rounded_box_distance(dx, dy, 0.46, 0.28, 0.06)
        if d > 0:
            return None
        c = mix(paper, dark, (dy + 0.28) / 0.56 * 0.35)
        if d > -0.03:
            c = dark
        r = math.hypot(dx, dy)
        if 0.11 < r < 0.15:
            c = dark
        if r <= 0.11:
            c = mix(paper, (1, 1, 1, 1), 0.35)
        if abs(abs(dx) - 0.33) < 0.035 and abs(dy) < 0.06:
            c = dark
        return c

    return render((128, 128), shade)


def badge(fill, edge, mark):
    """A round category badge: a disc with a rim and a white mark drawn by mark(dx, dy)."""
    def shade(x, y):
        dx, dy = x - 0.5, y - 0.5
        r = math.hypot(dx, dy)
        if r > 0.48:
            return None
        c = mix(fill, edge, 0.5 * (dy + 0.5))
        if r > 0.42:
            c = edge
        if mark(dx, dy):
            c = (1, 1, 1, 1)
        return c

    return render((128, 128), shade)


def die(dx, dy):
    # A die's face with five pips; the pips are cut out of the white face.
    if rounded_box_distance(dx, dy, 0.24, 0.24, 0.07) > 0:
        return False
    pips = [(0, 0), (-0.12, -0.12), (0.12, 0.12), (-0.12, 0.12), (0.12, -0.12)]
    return all(math.hypot(dx - px, dy - py) > 0.045 for px, py in pips)


def receipt(dx, dy):
    # Three lines of a slip: the neutral mark of codes and cash-outs.
    return abs(dx) < 0.2 and any(abs(dy - off) < 0.032 for off in (-0.12, 0.0, 0.12)) and not (dy > 0.08 and dx > 0.06)


def gift(dx, dy):
    # A present: a box with a ribbon, the mark of rewards and everything else.
    box = abs(dx) < 0.22 and -0.04 < dy < 0.24
    lid = abs(dx) < 0.26 and -0.12 < dy < -0.02
    ribbon = abs(dx) < 0.035
    bow = math.hypot(abs(dx) - 0.08, dy + 0.19) < 0.07 and math.hypot(abs(dx) - 0.08, dy + 0.19) > 0.03
    return ((box or lid) and not ribbon) or bow


def segment_distance(x, y, ax, ay, bx, by):
    px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
    t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
    return math.hypot(px - vx * t, py - vy * t)


def icon(inside):
    """A white navigation icon on transparent ground; the UI tints it. Strokes are 0.09 wide,
    so every icon has the same weight and survives 20-pixel sizes."""
    white = (1, 1, 1, 1)
    return render((96, 96), lambda x, y: white if inside(x - 0.5, y - 0.5) else None)


def icon_games_filled(dx, dy):
    body = rounded_box_distance(dx, dy, 0.42, 0.22, 0.16)
    cross = (abs(dx + 0.2) < 0.04 and abs(dy) < 0.12) or (abs(dy) < 0.04 and abs(dx + 0.2) < 0.12)
    buttons = math.hypot(dx - 0.15, dy + 0.04) < 0.055 or math.hypot(dx - 0.26, dy - 0.07) < 0.055
    return body < 0 and not cross and not buttons


def icon_history(dx, dy):
    # A clock: ring and two hands.
    r = math.hypot(dx, dy)
    ring = 0.33 < r < 0.42
    hands = segment_distance(dx, dy, 0, 0, 0, -0.22) < 0.045 or segment_distance(dx, dy, 0, 0, 0.16, 0.08) < 0.045
    return ring or hands


def icon_tasks(dx, dy):
    # A tick in a rounded square.
    box = rounded_box_distance(dx, dy, 0.4, 0.4, 0.12)
    tick = segment_distance(dx, dy, -0.2, 0.0, -0.05, 0.16) < 0.05 or segment_distance(dx, dy, -0.05, 0.16, 0.22, -0.16) < 0.05
    return -0.09 < box < 0 or tick


def icon_refer(dx, dy):
    # Two people: heads and shoulders, the one in front whole.
    def person(cx, scale):
        head = math.hypot(dx - cx, dy + 0.14 * scale) < 0.13 * scale
        shoulders = dy > 0.06 * scale and math.hypot((dx - cx) / 1.0, (dy - 0.34 * scale)) < 0.26 * scale and dy < 0.42
        return head or shoulders
    front = person(0.08, 1.0)
    back = person(-0.18, 0.85) and not (math.hypot(dx - 0.08, dy + 0.14) < 0.19 or (dy > 0.0 and abs(dx - 0.08) < 0.32))
    return front or back


def icon_profile(dx, dy):
    head = math.hypot(dx, dy + 0.16) < 0.17
    body = dy > 0.08 and math.hypot(dx, dy - 0.4) < 0.34 and dy < 0.42
    return head or body


def sprites():
    os.makedirs(SPRITES, exist_ok=True)
    for name, inside in (("Games", icon_games_filled), ("History", icon_history), ("Tasks", icon_tasks),
                         ("Refer", icon_refer), ("Profile", icon_profile)):
        write_png(os.path.join(SPRITES, f"Nav{name}.png"), 96, 96, icon(inside))
    buttons = {
        "Green": ("#3CCB7F", "#22995A", None),
        "Yellow": ("#FFD257", "#F0A500", None),
        "Red": ("#FF6B6B", "#D63A3A", None),
        "Gray": ("#A3A9BF", "#737A93", None),
        "Blue": ("#5B8CFF", "#3358D6", None),
        "DarkBlue": ("#2D3A78", "#1B2452", None),
        "Black": ("#2B2E3A", "#15171F", None),
        "DarkRounded": ("#1A2248", "#141B3A", None),
        "DarkRoundedContainer": ("#202A57", "#182047", hex_colour("#3A4785")),
    }
    for name, (top, bottom, border) in buttons.items():
        write_png(os.path.join(SPRITES, f"Button{name}.png"), 96, 96,
                  button(hex_colour(top), hex_colour(bottom), border))
    write_png(os.path.join(SPRITES, "CoinToken.png"), 128, 128,
              coin(hex_colour("#8F7BFF"), hex_colour("#4B36C9"), star, mark_colour=(1, 1, 1, 1)))
    write_png(os.path.join(SPRITES, "CoinGold.png"), 128, 128,
              coin(hex_colour("#F6E27A"), hex_colour("#B8860B"), bars))
    write_png(os.path.join(SPRITES, "CoinDiamond.png"), 128, 128, diamond())
    write_png(os.path.join(SPRITES, "CoinCash.png"), 128, 128, cash())
    write_png(os.path.join(SPRITES, "SymbolLudo.png"), 128, 128, badge(hex_colour("#FF8A5B"), hex_colour("#C24E2A"), die))
    write_png(os.path.join(SPRITES, "SymbolNormal.png"), 128, 128, badge(hex_colour("#8C93B8"), hex_colour("#5A6088"), receipt))
    write_png(os.path.join(SPRITES, "SymbolReward.png"), 128, 128, badge(hex_colour("#3CCB7F"), hex_colour("#1E8A50"), gift))

# ---------------------------------------------------------------- sounds


def write_wav(path, samples, rate):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        peak = max(1e-9, max(abs(s) for s in samples))
        scale = 0.7 / peak
        w.writeframes(b"".join(struct.pack("<h", int(s * scale * 32767)) for s in samples))


def tone(freq, seconds, rate, decay, harmonics=((1, 1.0),), attack=0.004):
    n = int(seconds * rate)
    out = []
    for i in range(n):
        t = i / rate
        env = min(1.0, t / attack) * math.exp(-t * decay)
        out.append(env * sum(a * math.sin(2 * math.pi * freq * k * t) for k, a in harmonics))
    return out


def mix_at(buffer, clip, start):
    for i, s in enumerate(clip):
        if start + i < len(buffer):
            buffer[start + i] += s


def sounds():
    os.makedirs(SOUNDS, exist_ok=True)
    rate = 44100
    rnd = random.Random(7)

    click = tone(1800, 0.05, rate, 120, ((1, 1.0), (2, 0.3)))
    for i in range(int(0.006 * rate)):
        click[i] += (rnd.random() * 2 - 1) * 0.4 * (1 - i / (0.006 * rate))
    write_wav(os.path.join(SOUNDS, "click.wav"), click, rate)

    bell = ((1, 1.0), (2.01, 0.35), (3.0, 0.12))
    coin_clip = [0.0] * int(0.35 * rate)
    mix_at(coin_clip, tone(987.8, 0.1, rate, 30, bell), 0)
    mix_at(coin_clip, tone(1318.5, 0.3, rate, 12, bell), int(0.07 * rate))
    write_wav(os.path.join(SOUNDS, "coin.wav"), coin_clip, rate)

    achievement = [0.0] * int(0.9 * rate)
    for i, f in enumerate((523.25, 659.25, 783.99, 1046.5)):
        mix_at(achievement, tone(f, 0.6, rate, 6, bell), int(i * 0.09 * rate))
    write_wav(os.path.join(SOUNDS, "achievement.wav"), achievement, rate)

    clock = [0.0] * int(1.0 * rate)
    mix_at(clock, tone(2400, 0.04, rate, 160, ((1, 1.0), (1.5, 0.5))), 0)
    mix_at(clock, tone(1900, 0.04, rate, 160, ((1, 1.0), (1.5, 0.5))), int(0.5 * rate))
    write_wav(os.path.join(SOUNDS, "clock.wav"), clock, rate)

    # A calm, seamless loop: four soft chords of 4 seconds each at 22.05 kHz.
    mrate = 22050
    chord_len = 4.0
    chords = ((261.63, 329.63, 392.0), (220.0, 261.63, 329.63), (174.61, 220.0, 261.63), (196.0, 246.94, 293.66))
    total = int(chord_len * len(chords) * mrate)
    music = [0.0] * total
    for c, notes in enumerate(chords):
        start = int(c * chord_len * mrate)
        n = int(chord_len * mrate)
        for i in range(n):
            t = i / mrate
            env = math.sin(math.pi * i / n) ** 2  # zero at both ends: no click at the loop point
            s = sum(math.sin(2 * math.pi * f * t) + 0.25 * math.sin(4 * math.pi * f * t) for f in notes)
            s += 0.5 * math.sin(2 * math.pi * notes[0] / 2 * t)
            music[start + i] += env * s
    write_wav(os.path.join(SOUNDS, "music.wav"), music, mrate)


if __name__ == "__main__":
    sprites()
    sounds()
    print("assets written to", os.path.normpath(ROOT))
