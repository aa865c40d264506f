// Draws the world records of a frame: flat shapes first (floors, zones, rings), then the interface's markings on the
// ground, then the solids, each after every solid it stands behind or on top of; all projected through the camera's
// rows and shaded by a fixed light.

const FLAT = new Set(['quad', 'outline', 'ring', 'disc']);
const LIGHT = normalize([0.35, 0.85, -0.4]);
const CIRCLE_STEPS = 20;
const PRISM_STEPS = 12;
// World units by which two solids may overlap and still count as one behind (or on top of) the other.
const TOUCHING = 0.03;

function normalize(v) {
  const length = Math.hypot(v[0], v[1], v[2]) || 1;
  return [v[0] / length, v[1] / length, v[2] / length];
}

function rotate(q, v) {
  const [x, y, z, w] = q;
  const tx = 2 * (y * v[2] - z * v[1]);
  const ty = 2 * (z * v[0] - x * v[2]);
  const tz = 2 * (x * v[1] - y * v[0]);
  return [
    v[0] + w * tx + (y * tz - z * ty),
    v[1] + w * ty + (z * tx - x * tz),
    v[2] + w * tz + (x * ty - y * tx),
  ];
}

function add(a, b, scale = 1) {
  return [a[0] + b[0] * scale, a[1] + b[1] * scale, a[2] + b[2] * scale];
}

function dot4(rows, row, p) {
  const r = row * 4;
  return rows[r] * p[0] + rows[r + 1] * p[1] + rows[r + 2] * p[2] + rows[r + 3];
}

function css(rgba, shade = 1, alpha = 1) {
  return `rgba(${Math.round(rgba[0] * shade)},${Math.round(rgba[1] * shade)},${Math.round(rgba[2] * shade)},${rgba[3] * alpha})`;
}

function tinted(base, tint) {
  if (!tint) return base;
  return [base[0] * tint[0] / 255, base[1] * tint[1] / 255, base[2] * tint[2] / 255, base[3] * tint[3]];
}

export function parseColor(hex) {
  const value = hex.replace('#', '');
  const channel = i => parseInt(value.substr(i * 2, 2), 16);
  return [channel(0), channel(1), channel(2), value.length >= 8 ? channel(3) / 255 : 1];
}

// What the page needs of a shape look, colours parsed once.
export function prepareShapes(shapes) {
  return shapes.map(look => ({
    shape: look.shape,
    size: look.size,
    color: parseColor(look.color),
    outline: parseColor(look.outline),
    accent: look.accent ? parseColor(look.accent) : [0, 0, 0, 0],
    lineWidth: look.lineWidth,
  }));
}

export class WorldPainter {
  constructor(shapes, sprites) {
    this.shapes = shapes;
    this.sprites = sprites;
  }

  // `view.toCanvas(x, y)` maps engine screen pixels to canvas pixels; `view.scale` is canvas pixels per screen pixel.
  // `between` draws what lies on the ground over the flat shapes and under the solids.
  draw(ctx, frame, view, between) {
    const camera = frame.camera;
    if (!camera) {
      if (between) between();
      return;
    }
    const project = p => {
      const w = dot4(camera.rows, 3, p);
      if (w <= 1e-3) return null;
      return view.toCanvas(dot4(camera.rows, 0, p) / w, dot4(camera.rows, 1, p) / w);
    };
    const pixelsAt = depth => (camera.orthographic ? camera.pixelsPerUnit : camera.pixelsPerUnit / Math.max(depth, 1e-3)) * view.scale;
    const depthOf = p => dot4(camera.rows, 2, p);

    const flats = [];
    const solids = [];
    for (const record of frame.world) {
      const look = this.shapes[record.look];
      if (!look || look.shape === 'none') continue;
      const item = { record, look, depth: depthOf(record.position) };
      (FLAT.has(look.shape) ? flats : solids).push(item);
    }
    flats.sort((a, b) => a.record.position[1] - b.record.position[1] || b.depth - a.depth);
    for (const item of flats) this.drawOne(ctx, item, project, pixelsAt, depthOf);
    if (between) between();
    for (const item of paintOrder(solids, camera.rows, project)) this.drawOne(ctx, item, project, pixelsAt, depthOf);
  }

  drawOne(ctx, { record, look, depth }, project, pixelsAt, depthOf) {
    const size = record.size || look.size;
    const color = tinted(look.color, record.tint);
    const q = record.rotation;
    const axes = [rotate(q, [1, 0, 0]), rotate(q, [0, 1, 0]), rotate(q, [0, 0, 1])];
    const c = record.position;
    const line = Math.max(1, 0.1 * look.lineWidth * pixelsAt(depth));
    switch (look.shape) {
      case 'quad':
      case 'outline': {
        const hx = size[0] / 2, hz = size[2] / 2;
        const corners = [[-hx, -hz], [hx, -hz], [hx, hz], [-hx, hz]].map(([x, z]) => add(add(c, axes[0], x), axes[2], z));
        const points = corners.map(project);
        if (points.includes(null)) return;
        const sprite = record.sprite >= 0 ? this.sprites[record.sprite] : null;
        const fill = sprite ? tinted(sprite.color, record.tint) : color;
        polygon(ctx, points);
        if (look.shape === 'quad') {
          ctx.fillStyle = css(fill);
          ctx.fill();
          if (look.outline[3] > 0) stroke(ctx, look.outline, line);
        } else {
          ctx.fillStyle = css(color, 1, 0.18);
          ctx.fill();
          stroke(ctx, color, line);
        }
        break;
      }
      case 'ring':
      case 'disc': {
        const points = [];
        for (let i = 0; i < CIRCLE_STEPS; i++) {
          const a = (i / CIRCLE_STEPS) * Math.PI * 2;
          points.push(project(add(add(c, axes[0], Math.cos(a) * size[0] / 2), axes[2], Math.sin(a) * size[2] / 2)));
        }
        if (points.includes(null)) return;
        polygon(ctx, points);
        if (look.shape === 'disc') {
          ctx.fillStyle = css(color);
          ctx.fill();
        } else {
          stroke(ctx, color, line);
        }
        break;
      }
      case 'box':
        this.solid(ctx, boxFaces(c, axes, size), color, accentOr(look, color, record.tint), look, line, project, depthOf);
        break;
      case 'cylinder':
        this.solid(ctx, prismFaces(c, axes, size, size[1]), color, accentOr(look, color, record.tint), look, line, project, depthOf);
        break;
      case 'capsule': {
        const radius = Math.min(size[0], size[2]) / 2;
        const body = Math.max(size[1] - radius, 0.01);
        const bodyCenter = add(c, axes[1], (body - size[1]) / 2);
        this.solid(ctx, prismFaces(bodyCenter, axes, size, body), color, color, look, line, project, depthOf);
        const head = add(c, axes[1], size[1] / 2 - radius);
        ball(ctx, project(head), radius * pixelsAt(depth), accentOr(look, color, record.tint), look, line);
        break;
      }
      case 'sphere':
        ball(ctx, project(c), (size[0] / 2) * pixelsAt(depth), color, look, line);
        break;
    }
  }

  // A convex solid drawn face by face, far to near: the near faces cover the far ones; the top face in `top`.
  solid(ctx, faces, color, top, look, line, project, depthOf) {
    const sorted = faces.map(face => ({ face, depth: depthOf(centroid(face.points)) })).sort((a, b) => b.depth - a.depth);
    for (const { face } of sorted) {
      const points = face.points.map(project);
      if (points.includes(null)) return;
      const shade = 0.62 + 0.38 * Math.max(0, face.normal[0] * LIGHT[0] + face.normal[1] * LIGHT[1] + face.normal[2] * LIGHT[2]);
      polygon(ctx, points);
      ctx.fillStyle = css(face.top ? top : color, shade);
      ctx.fill();
      if (look.outline[3] > 0) stroke(ctx, look.outline, line * 0.6);
    }
  }
}

// The look's accent (tinted like its colour), or `color` when it has none.
function accentOr(look, color, tint) {
  return look.accent[3] > 0 ? tinted(look.accent, tint) : color;
}

// The solids in the order to paint them. Of two whose pictures overlap, the one wholly nearer along the camera's
// level forward direction, or else wholly above the other (the camera looks down), goes later; solids that neither
// test orders keep far-to-near order of their centres.
function paintOrder(items, rows, project) {
  const n = items.length;
  const fl = Math.hypot(rows[8], rows[10]) || 1;
  const fx = rows[8] / fl, fz = rows[10] / fl;
  const upIsNear = rows[9] <= 0;
  for (const item of items) bounds(item, fx, fz, project);
  const behind = new Array(n);
  for (let i = 0; i < n; i++) behind[i] = [];
  for (let i = 0; i < n; i++) {
    const a = items[i];
    if (!a.rect) continue;
    for (let j = i + 1; j < n; j++) {
      const b = items[j];
      if (!b.rect || a.rect[2] <= b.rect[0] || b.rect[2] <= a.rect[0] || a.rect[3] <= b.rect[1] || b.rect[3] <= a.rect[1]) continue;
      const order = inFront(a, b, upIsNear);
      if (order > 0) behind[i].push(j);
      else if (order < 0) behind[j].push(i);
    }
  }
  const byDepth = [...items.keys()].sort((i, j) => items[j].depth - items[i].depth);
  const visited = new Uint8Array(n);
  const result = [];
  // Everything behind a solid is painted before it; a cycle (solids that interlock) is cut where it is met.
  const visit = i => {
    if (visited[i]) return;
    visited[i] = 1;
    for (const j of behind[i]) visit(j);
    result.push(items[i]);
  };
  for (const i of byDepth) visit(i);
  return result;
}

// 1 when `a` is in front of `b`, -1 when behind it, 0 when neither test tells.
function inFront(a, b, upIsNear) {
  if (a.far <= b.near + TOUCHING) return 1;
  if (b.far <= a.near + TOUCHING) return -1;
  if (a.low >= b.high - TOUCHING) return upIsNear ? 1 : -1;
  if (b.low >= a.high - TOUCHING) return upIsNear ? -1 : 1;
  return 0;
}

// A solid's box in the world (its extent along the level forward direction, its height) and on the canvas.
function bounds(item, fx, fz, project) {
  const { record, look } = item;
  const size = record.size || look.size;
  const half = look.shape === 'sphere' ? [size[0] / 2, size[0] / 2, size[0] / 2] : [size[0] / 2, size[1] / 2, size[2] / 2];
  const q = record.rotation;
  const axes = [rotate(q, [1, 0, 0]), rotate(q, [0, 1, 0]), rotate(q, [0, 0, 1])];
  const extent = [0, 1, 2].map(k => Math.abs(axes[0][k]) * half[0] + Math.abs(axes[1][k]) * half[1] + Math.abs(axes[2][k]) * half[2]);
  const c = record.position;
  const along = c[0] * fx + c[2] * fz;
  const reach = extent[0] * Math.abs(fx) + extent[2] * Math.abs(fz);
  item.near = along - reach;
  item.far = along + reach;
  item.low = c[1] - extent[1];
  item.high = c[1] + extent[1];
  let rect = [Infinity, Infinity, -Infinity, -Infinity];
  for (let corner = 0; corner < 8; corner++) {
    const p = project([
      c[0] + (corner & 1 ? extent[0] : -extent[0]),
      c[1] + (corner & 2 ? extent[1] : -extent[1]),
      c[2] + (corner & 4 ? extent[2] : -extent[2]),
    ]);
    if (!p) { rect = null; break; }
    rect = [Math.min(rect[0], p[0]), Math.min(rect[1], p[1]), Math.max(rect[2], p[0]), Math.max(rect[3], p[1])];
  }
  item.rect = rect;
}

function centroid(points) {
  const sum = [0, 0, 0];
  for (const p of points) { sum[0] += p[0]; sum[1] += p[1]; sum[2] += p[2]; }
  return [sum[0] / points.length, sum[1] / points.length, sum[2] / points.length];
}

function boxFaces(c, [ax, ay, az], size) {
  const h = [size[0] / 2, size[1] / 2, size[2] / 2];
  const corner = (sx, sy, sz) => add(add(add(c, ax, sx * h[0]), ay, sy * h[1]), az, sz * h[2]);
  const face = (normal, ...corners) => ({ normal, top: false, points: corners.map(k => corner(...k)) });
  const neg = v => [-v[0], -v[1], -v[2]];
  return [
    { ...face(ay, [-1, 1, -1], [-1, 1, 1], [1, 1, 1], [1, 1, -1]), top: true },
    face(neg(ay), [-1, -1, -1], [1, -1, -1], [1, -1, 1], [-1, -1, 1]),
    face(ax, [1, -1, -1], [1, 1, -1], [1, 1, 1], [1, -1, 1]),
    face(neg(ax), [-1, -1, -1], [-1, -1, 1], [-1, 1, 1], [-1, 1, -1]),
    face(az, [-1, -1, 1], [1, -1, 1], [1, 1, 1], [-1, 1, 1]),
    face(neg(az), [-1, -1, -1], [-1, 1, -1], [1, 1, -1], [1, -1, -1]),
  ];
}

function prismFaces(c, [ax, ay, az], size, height) {
  const rx = size[0] / 2, rz = size[2] / 2;
  const ring = level => {
    const points = [];
    for (let i = 0; i < PRISM_STEPS; i++) {
      const a = (i / PRISM_STEPS) * Math.PI * 2;
      points.push(add(add(add(c, ay, level), ax, Math.cos(a) * rx), az, Math.sin(a) * rz));
    }
    return points;
  };
  const top = ring(height / 2);
  const bottom = ring(-height / 2);
  const faces = [
    { normal: ay, top: true, points: top },
    { normal: [-ay[0], -ay[1], -ay[2]], top: false, points: bottom },
  ];
  for (let i = 0; i < PRISM_STEPS; i++) {
    const j = (i + 1) % PRISM_STEPS;
    const a = ((i + 0.5) / PRISM_STEPS) * Math.PI * 2;
    const normal = add([ax[0] * Math.cos(a), ax[1] * Math.cos(a), ax[2] * Math.cos(a)], az, Math.sin(a));
    faces.push({ normal, top: false, points: [bottom[i], top[i], top[j], bottom[j]] });
  }
  return faces;
}

function ball(ctx, center, radius, color, look, line) {
  if (!center || radius <= 0) return;
  const gradient = ctx.createRadialGradient(center[0] - radius * 0.35, center[1] - radius * 0.35, radius * 0.1, center[0], center[1], radius);
  gradient.addColorStop(0, css(color, 1.15));
  gradient.addColorStop(1, css(color, 0.7));
  ctx.beginPath();
  ctx.arc(center[0], center[1], radius, 0, Math.PI * 2);
  ctx.fillStyle = gradient;
  ctx.fill();
  if (look.outline[3] > 0) stroke(ctx, look.outline, line * 0.6);
}

function polygon(ctx, points) {
  ctx.beginPath();
  ctx.moveTo(points[0][0], points[0][1]);
  for (let i = 1; i < points.length; i++) ctx.lineTo(points[i][0], points[i][1]);
  ctx.closePath();
}

function stroke(ctx, color, width) {
  ctx.strokeStyle = css(color);
  ctx.lineWidth = width;
  ctx.lineJoin = 'round';
  ctx.stroke();
}

