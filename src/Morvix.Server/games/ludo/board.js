// Board geometry and drawing on a 15 x 15 grid. A token's progress: -1 yard, 0..50 shared track
// (from its own start square), 51..55 home column, 56 home; the same numbers the server uses.
"use strict";
/**
 * Turns game positions into grid coordinates and paints the board, tokens and die on a canvas
 * context the caller supplies. The tables are built once when the script loads and are indexed by
 * colour 0 to 3 in the order red, green, yellow, blue; cellOf and drawBoard read the same tables,
 * so tokens land on the squares that are drawn. Positions are in cells, and the drawing functions
 * multiply them by the cell size in canvas pixels. Nothing about the match is kept here.
 */
const LudoBoard = (() => {
  const COLORS = ["#e53935", "#43a047", "#fdd835", "#1e88e5"];
  const LIGHT = ["#ffcdd2", "#c8e6c9", "#fff9c4", "#bbdefb"];
  const NAMES = ["Red", "Green", "Yellow", "Blue"];
  const HOME = 56;

  // The shared track, clockwise from red's start square.
  const track = [];
  // Appends n squares from (c, r), stepping by (dc, dr). The twelve runs add up to 52 squares, and
  // their order gives each square its index, which the start squares, safe squares and cellOf all
  // rely on.
  const run = (c, r, dc, dr, n) => { for (let i = 0; i < n; i++) track.push([c + dc * i, r + dr * i]); };
  run(1, 6, 1, 0, 5); run(6, 5, 0, -1, 6); run(7, 0, 1, 0, 1);
  run(8, 0, 0, 1, 6); run(9, 6, 1, 0, 6); run(14, 7, 0, 1, 1);
  run(14, 8, -1, 0, 6); run(8, 9, 0, 1, 6); run(7, 14, -1, 0, 1);
  run(6, 14, 0, -1, 6); run(5, 8, -1, 0, 6); run(0, 7, 0, -1, 2);
  // Five squares per colour, listed from the outer edge towards the centre, so index 0 is progress
  // 51 and index 4 is progress 55.
  const homeColumns = [
    [1, 2, 3, 4, 5].map(c => [c, 7]),
    [1, 2, 3, 4, 5].map(r => [7, r]),
    [13, 12, 11, 10, 9].map(c => [c, 7]),
    [13, 12, 11, 10, 9].map(r => [7, r]),
  ];
  // Top-left corners in cells, like the track entries; cellOf adds the half cell that gives the
  // centre.
  const homeSpots = [[6.3, 7], [7, 6.3], [7.7, 7], [7, 7.7]];
  const yardOrigins = [[0, 0], [9, 0], [9, 9], [0, 9]];
  const yardSpots = [[1.5, 1.5], [3.5, 1.5], [1.5, 3.5], [3.5, 3.5]];

  // Each colour's start square (0, 13, 26, 39) and the square eight further on (8, 21, 34, 47).
  const isSafe = index => index % 13 === 0 || index % 13 === 8;

  /** Grid centre (in cells) of a token; tokens sharing a square are fanned out by the caller. */
  function cellOf(color, token, progress) {
    if (progress < 0) {
      const [ox, oy] = yardOrigins[color];
      const [sx, sy] = yardSpots[token];
      return [ox + sx + 0.5, oy + sy + 0.5];
    }
    // Tokens that are home would share one spot, so each is shifted along the diagonal: tokens 0
    // to 3 by -0.27, -0.09, 0.09 and 0.27 cells.
    if (progress >= HOME) {
      const [hx, hy] = homeSpots[color];
      return [hx + 0.5 + (token - 1.5) * 0.18, hy + 0.5 + (token - 1.5) * 0.18];
    }
    // Start squares lie 13 apart and the track wraps at 52. Green (1) at progress 40 is on index
    // 53 % 52 = 1, the square (2, 6). Progress 51 is taken from the home column instead, at index
    // 0.
    const [c, r] = progress <= 50 ? track[(color * 13 + progress) % 52] : homeColumns[color][progress - 51];
    return [c + 0.5, r + 0.5];
  }

  function drawStar(ctx, x, y, radius) {
    ctx.beginPath();
    // Ten points, 36 degrees apart from the top, alternate between the outer and inner radius and
    // give five tips. After beginPath the first lineTo merely sets the starting point.
    for (let i = 0; i < 10; i++) {
      const a = -Math.PI / 2 + i * Math.PI / 5;
      const r = i % 2 ? radius * 0.45 : radius;
      ctx.lineTo(x + Math.cos(a) * r, y + Math.sin(a) * r);
    }
    ctx.closePath();
    ctx.fill();
  }

  /** The static board: yards, track, home columns, safe squares and the centre. */
  function drawBoard(ctx, cell) {
    ctx.fillStyle = "#f5f3ee";
    ctx.fillRect(0, 0, cell * 15, cell * 15);
    for (let color = 0; color < 4; color++) {
      const [ox, oy] = yardOrigins[color];
      ctx.fillStyle = COLORS[color];
      ctx.fillRect(ox * cell, oy * cell, cell * 6, cell * 6);
      ctx.fillStyle = "#fff";
      // Inset by 0.8 on each side: 6 - 2 * 0.8 leaves the 4.4 cells of white.
      ctx.fillRect((ox + 0.8) * cell, (oy + 0.8) * cell, cell * 4.4, cell * 4.4);
      ctx.fillStyle = LIGHT[color];
      for (const [sx, sy] of yardSpots) {
        ctx.beginPath();
        ctx.arc((ox + sx + 0.5) * cell, (oy + sy + 0.5) * cell, cell * 0.55, 0, Math.PI * 2);
        ctx.fill();
      }
      ctx.fillStyle = COLORS[color];
      for (const [c, r] of homeColumns[color]) ctx.fillRect(c * cell, r * cell, cell, cell);
      // A colour's own start square is filled in its colour, so it needs no star below.
      const [sc, sr] = track[color * 13];
      ctx.fillRect(sc * cell, sr * cell, cell, cell);
    }
    ctx.strokeStyle = "#9a9a9a";
    ctx.lineWidth = Math.max(1, cell / 30);
    // Outlines come after the fills, which would otherwise cover half of each line.
    track.forEach(([c, r], index) => {
      ctx.strokeRect(c * cell, r * cell, cell, cell);
      if (isSafe(index) && index % 13 === 8) {
        ctx.fillStyle = "#8d8d8d";
        drawStar(ctx, (c + 0.5) * cell, (r + 0.5) * cell, cell * 0.36);
      }
    });
    homeColumns.flat().forEach(([c, r]) => ctx.strokeRect(c * cell, r * cell, cell, cell));
    const mid = 7.5 * cell;
    const corners = [[6, 6], [9, 6], [9, 9], [6, 9]];
    for (let color = 0; color < 4; color++) {
      // The centre's four triangles: red's points left, green's up, yellow's right, blue's down.
      const a = corners[(color + 3) % 4];
      const b = corners[color];
      ctx.fillStyle = COLORS[color];
      ctx.beginPath();
      ctx.moveTo(a[0] * cell, a[1] * cell);
      ctx.lineTo(b[0] * cell, b[1] * cell);
      ctx.lineTo(mid, mid);
      ctx.closePath();
      ctx.fill();
    }
  }

  // Painted from back to front: halo, shadow, body, shine. A pulse from 0 to 1 moves the halo's
  // radius between 0.46 and 0.52 cells, wider than the body's 0.32, so a ring stays visible around
  // it.
  function drawToken(ctx, cell, x, y, color, highlighted, selected, pulse) {
    const px = x * cell;
    const py = y * cell;
    if (highlighted) {
      ctx.fillStyle = selected ? "rgba(255, 193, 7, 0.9)" : "rgba(255, 255, 255, 0.85)";
      ctx.beginPath();
      ctx.arc(px, py, cell * (0.46 + 0.06 * pulse), 0, Math.PI * 2);
      ctx.fill();
    }
    ctx.fillStyle = "rgba(0, 0, 0, 0.25)";
    ctx.beginPath();
    ctx.arc(px + cell * 0.04, py + cell * 0.06, cell * 0.33, 0, Math.PI * 2);
    ctx.fill();
    ctx.fillStyle = COLORS[color];
    ctx.strokeStyle = "#222";
    ctx.lineWidth = Math.max(1, cell / 18);
    ctx.beginPath();
    ctx.arc(px, py, cell * 0.32, 0, Math.PI * 2);
    ctx.fill();
    ctx.stroke();
    ctx.fillStyle = "rgba(255, 255, 255, 0.55)";
    ctx.beginPath();
    ctx.arc(px - cell * 0.09, py - cell * 0.1, cell * 0.1, 0, Math.PI * 2);
    ctx.fill();
  }

  // The value must be 1 to 6, or 0 or null for a blank face; another number has no pip list and
  // the loop would throw.
  function drawDie(ctx, size, value, rolling) {
    ctx.clearRect(0, 0, size, size);
    const pad = size * 0.08;
    ctx.fillStyle = rolling ? "#fff3c4" : "#fff";
    ctx.strokeStyle = "#222";
    ctx.lineWidth = size * 0.03;
    ctx.beginPath();
    ctx.roundRect(pad, pad, size - pad * 2, size - pad * 2, size * 0.14);
    ctx.fill();
    ctx.stroke();
    if (!value) return;
    const pips = { 1: [[1, 1]], 2: [[0, 0], [2, 2]], 3: [[0, 0], [1, 1], [2, 2]], 4: [[0, 0], [2, 0], [0, 2], [2, 2]],
      5: [[0, 0], [2, 0], [1, 1], [0, 2], [2, 2]], 6: [[0, 0], [2, 0], [0, 1], [2, 1], [0, 2], [2, 2]] }[value];
    ctx.fillStyle = "#222";
    const step = size * 0.24;
    // Pips sit on a 3 by 3 grid with (1, 1) in the middle. On a die of size 100, column 0 is at 50
    // - 24 = 26.
    for (const [i, j] of pips) {
      ctx.beginPath();
      ctx.arc(size / 2 + (i - 1) * step, size / 2 + (j - 1) * step, size * 0.075, 0, Math.PI * 2);
      ctx.fill();
    }
  }

  return { COLORS, NAMES, HOME, cellOf, drawBoard, drawToken, drawDie };
})();
