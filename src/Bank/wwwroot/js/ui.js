// Draws the interface records of a frame in order: images (shape or sprite look, filled share) and texts (simple
// rich-text tags, wrapped into their rectangle, or in the lines the game broke them into). Texts arrive in visual
// order (the game lays right-to-left script out itself), so they are drawn left to right as given, never reordered
// again.

import { parseColor } from './world.js';

const FILLED = 3;
const HORIZONTAL = 0, VERTICAL = 1, RADIAL90 = 2, RADIAL180 = 3;
// Left-to-right override and its end: the browser keeps every character where the game put it.
const LRO = '\u202D', PDF = '\u202C';
const RTL = /[\u0590-\u08FF\uFB1D-\uFDFF\uFE70-\uFEFC]/;

export function prepareSprites(sprites) {
  return sprites.map(sprite => ({
    shape: sprite.shape,
    color: parseColor(sprite.color),
    icon: sprite.icon,
    iconColor: parseColor(sprite.iconColor),
  }));
}

function css(c, alpha = 1) {
  return `rgba(${Math.round(c[0])},${Math.round(c[1])},${Math.round(c[2])},${c[3] * alpha})`;
}

function multiply(a, b) {
  return [a[0] * b[0] / 255, a[1] * b[1] / 255, a[2] * b[2] / 255, a[3] * b[3]];
}

export class InterfacePainter {
  constructor(sprites) {
    this.sprites = sprites;
  }

  // Draws the records that lie on the ground (`ground` true) or all others, in order; adds the plain texts drawn to
  // `texts` (and how each was laid out to `layouts`: its lines, font size, widest line and rectangle's width, in
  // canvas pixels), and each widget drawn to `widgets` (its box on the canvas, whether it is disabled, the texts
  // drawn on it).
  draw(ctx, frame, view, ground, texts, widgets, layouts) {
    for (const record of frame.ui) {
      if (record.onGround !== ground) continue;
      // The record's rectangle in its own pixels: x along `across`, y down from its top edge.
      const o = view.toCanvas(record.origin[0], record.origin[1]);
      const a = [record.across[0] * view.scale, -record.across[1] * view.scale];
      const u = [record.up[0] * view.scale, -record.up[1] * view.scale];
      const width = Math.hypot(a[0], a[1]);
      const height = Math.hypot(u[0], u[1]);
      if (width < 0.5 || height < 0.5) continue;
      const xs = [o[0], o[0] + a[0], o[0] + u[0], o[0] + a[0] + u[0]];
      const ys = [o[1], o[1] + a[1], o[1] + u[1], o[1] + a[1] + u[1]];
      const box = { left: Math.min(...xs), top: Math.min(...ys), right: Math.max(...xs), bottom: Math.max(...ys) };
      ctx.save();
      ctx.setTransform(a[0] / width, a[1] / width, -u[0] / height, -u[1] / height, o[0] + u[0], o[1] + u[1]);
      if (record.kind === 'image') {
        this.image(ctx, record, width, height);
        if (record.widget) widgets.push({ ...box, disabled: record.disabled, texts: [] });
      } else {
        const drawn = text(ctx, record, width, height, view.scale);
        const plain = drawn.plain;
        if (plain.trim()) {
          layouts?.push({ text: plain, lines: drawn.lines, fontSize: drawn.fontSize, widest: drawn.widest, width });
          texts.push(plain);
          const x = (box.left + box.right) / 2, y = (box.top + box.bottom) / 2;
          const on = widgets.findLast(w => x >= w.left && x <= w.right && y >= w.top && y <= w.bottom);
          if (on) on.texts.push(plain);
        }
      }
      ctx.restore();
    }
  }

  image(ctx, record, width, height) {
    const sprite = record.sprite >= 0 ? this.sprites[record.sprite] : null;
    const color = sprite ? multiply(sprite.color, record.color) : record.color;
    if (record.type === FILLED && record.fillAmount < 1) {
      if (record.fillAmount <= 0) return;
      clipFill(ctx, record, width, height);
    }
    shapePath(ctx, sprite ? sprite.shape : 'rectangle', width, height);
    if (sprite && sprite.shape === 'ring') {
      ctx.strokeStyle = css(color);
      ctx.lineWidth = Math.max(2, Math.min(width, height) * 0.07);
      ctx.stroke();
    } else {
      ctx.fillStyle = css(color);
      ctx.fill();
    }
    if (sprite && sprite.icon) {
      ctx.fillStyle = css(multiply(sprite.iconColor, [255, 255, 255, record.color[3]]));
      ctx.font = `700 ${Math.round(Math.min(height, width) * 0.6)}px system-ui, sans-serif`;
      ctx.textAlign = 'center';
      ctx.textBaseline = 'middle';
      if (record.onGround) {
        // A marking on the floor turns with its zone; its icon still reads upright on the screen.
        ctx.save();
        const centre = ctx.getTransform().transformPoint(new DOMPoint(width / 2, height / 2));
        ctx.setTransform(1, 0, 0, 1, centre.x, centre.y);
        ctx.fillText(sprite.icon, 0, height * 0.03);
        ctx.restore();
      } else {
        ctx.fillText(sprite.icon, width / 2, height / 2 + height * 0.03);
      }
    }
    if (record.disabled) {
      shapePath(ctx, sprite ? sprite.shape : 'rectangle', width, height);
      ctx.fillStyle = 'rgba(60,60,60,0.45)';
      ctx.fill();
    }
  }
}

function shapePath(ctx, shape, width, height) {
  ctx.beginPath();
  if (shape === 'circle' || shape === 'ring') {
    ctx.ellipse(width / 2, height / 2, width / 2, height / 2, 0, 0, Math.PI * 2);
  } else if (shape === 'rounded') {
    ctx.roundRect(0, 0, width, height, Math.min(width, height) * 0.22);
  } else {
    ctx.rect(0, 0, width, height);
  }
}

// Clips to the filled share of the rectangle (y runs down here, so "bottom" is y = height).
function clipFill(ctx, record, width, height) {
  const amount = record.fillAmount;
  ctx.beginPath();
  if (record.fillMethod === HORIZONTAL) {
    const w = width * amount;
    ctx.rect(record.fillOrigin === 1 ? width - w : 0, 0, w, height);
  } else if (record.fillMethod === VERTICAL) {
    const h = height * amount;
    ctx.rect(0, record.fillOrigin === 1 ? 0 : height - h, width, h);
  } else {
    // Radial fills sweep from their origin side, clockwise unless told otherwise.
    const sweep = (record.fillMethod === RADIAL90 ? 0.5 : record.fillMethod === RADIAL180 ? 1 : 2) * Math.PI * amount;
    // Origins: 0 bottom, 1 right, 2 top, 3 left; angles grow clockwise on the canvas.
    const starts = [Math.PI / 2, 0, -Math.PI / 2, Math.PI];
    const start = starts[record.fillOrigin % 4];
    const direction = record.clockwise ? 1 : -1;
    const radius = Math.hypot(width, height);
    ctx.moveTo(width / 2, height / 2);
    ctx.arc(width / 2, height / 2, radius, start, start + direction * sweep, direction < 0);
    ctx.closePath();
  }
  ctx.clip();
}

// Splits rich text into runs of one colour and weight; tags it does not know are dropped.
function runs(value, rich, baseColor) {
  if (!rich) return [{ text: value, color: baseColor, bold: false }];
  const result = [];
  const colors = [baseColor];
  let bold = 0;
  const pattern = /<(\/?)(b|color|size|i|u|s)(?:=([^>]*))?>|<[^<>]*>/gi;
  let last = 0;
  for (const match of value.matchAll(pattern)) {
    if (match.index > last) result.push({ text: value.slice(last, match.index), color: colors.at(-1), bold: bold > 0 });
    last = match.index + match[0].length;
    const [, closing, tag, argument] = match;
    if (!tag) continue;
    if (tag.toLowerCase() === 'b') bold += closing ? -1 : 1;
    else if (tag.toLowerCase() === 'color') {
      if (closing) { if (colors.length > 1) colors.pop(); }
      else if (argument && /^#[0-9a-f]{3,8}$/i.test(argument.replace(/"/g, ''))) colors.push(tagColor(argument.replace(/"/g, ''), baseColor));
    }
  }
  if (last < value.length) result.push({ text: value.slice(last), color: colors.at(-1), bold: bold > 0 });
  return result;
}

function tagColor(hex, base) {
  let value = hex.slice(1);
  if (value.length <= 4) value = [...value].map(ch => ch + ch).join('');
  const parsed = parseColor(value);
  return [parsed[0], parsed[1], parsed[2], parsed[3] * base[3]];
}

// Draws the text into the rectangle by its alignment: wrapped, or in the game's own lines when they are final;
// returns the plain text, its lines as drawn, the font size and the widest line.
function text(ctx, record, width, height, scale) {
  let fontSize = Math.max(1, record.fontSize * scale);
  const pieces = runs(record.text, record.rich, record.color);
  const plain = pieces.map(p => p.text).join('');
  const font = bold => `${bold ? 700 : 600} ${fontSize}px system-ui, sans-serif`;

  // Words keep their run's look; a paragraph ends at a newline.
  ctx.direction = 'ltr';
  const paragraphs = [[]];
  for (const piece of pieces) {
    ctx.font = font(piece.bold);
    for (const [index, part] of piece.text.split('\n').entries()) {
      if (index > 0) paragraphs.push([]);
      for (const word of part.split(/(?<= )/)) {
        if (word) paragraphs.at(-1).push({ text: word, color: piece.color, bold: piece.bold, width: ctx.measureText(LRO + word + PDF).width });
      }
    }
  }
  let lines;
  if (record.linesFinal) {
    // The game broke the lines and sized the text by its own font's widths; where this font draws a line wider than
    // the rectangle, the whole text shrinks instead of breaking again.
    lines = paragraphs;
    const widest = Math.max(0, ...lines.map(lineWidth));
    if (widest > width) {
      const shrink = width / widest;
      fontSize *= shrink;
      for (const word of lines.flat()) word.width *= shrink;
    }
  } else {
    lines = paragraphs.flatMap(words => wrap(words, width, words.some(word => RTL.test(word.text))));
  }
  const lineHeight = fontSize * 1.15;
  const column = record.alignment % 3;
  const row = Math.floor(record.alignment / 3);
  const blockHeight = lines.length * lineHeight;
  let y = row === 0 ? 0 : row === 1 ? (height - blockHeight) / 2 : height - blockHeight;
  ctx.textBaseline = 'middle';
  ctx.lineJoin = 'round';
  for (const line of lines) {
    const total = lineWidth(line);
    let x = column === 0 ? 0 : column === 1 ? (width - total) / 2 : width - total;
    for (const word of line) {
      ctx.font = font(word.bold);
      // Light words get a dark edge so they read over the floor; dark ones sit on light panels and need none.
      if (word.color[3] > 0 && luminance(word.color) > 0.5) {
        ctx.strokeStyle = `rgba(0,0,0,${0.55 * word.color[3]})`;
        ctx.lineWidth = Math.max(1, fontSize * 0.12);
        ctx.strokeText(LRO + word.text + PDF, x, y + lineHeight / 2);
      }
      ctx.fillStyle = css(word.color);
      ctx.fillText(LRO + word.text + PDF, x, y + lineHeight / 2);
      x += word.width;
    }
    y += lineHeight;
  }
  return {
    plain, fontSize,
    lines: lines.map(line => line.map(word => word.text).join('')),
    widest: Math.max(0, ...lines.map(lineWidth)),
  };
}

function lineWidth(line) {
  return line.reduce((sum, word) => sum + word.width, 0);
}

function luminance(c) {
  return (0.2126 * c[0] + 0.7152 * c[1] + 0.0722 * c[2]) / 255;
}

// Breaks a paragraph into lines where a word would leave the rectangle. A right-to-left paragraph, already in visual
// order, reads from its right end: its first line holds the words at the right.
function wrap(words, width, fromRight) {
  const lines = [[]];
  let lineWidth = 0;
  for (const word of fromRight ? [...words].reverse() : words) {
    if (lineWidth > 0 && lineWidth + word.width > width + 0.5 && word.text.trim()) { lines.push([]); lineWidth = 0; }
    if (fromRight) lines.at(-1).unshift(word); else lines.at(-1).push(word);
    lineWidth += word.width;
  }
  return lines;
}
