// The tutorial's guidance on the floor: a pulsing waypoint ring where the arrow points and a bouncing chevron over
// it, drawn through the frame's camera; the latest "guide" message is kept for the page's tests.

const RING_RADIUS = 1.1;
const STEPS = 28;

function dot4(rows, row, p) {
  const r = row * 4;
  return rows[r] * p[0] + rows[r + 1] * p[1] + rows[r + 2] * p[2] + rows[r + 3];
}

export class Guide {
  constructor(state) {
    this.state = state;
    this.state.guide = null;
  }

  update(message) {
    this.state.guide = {
      stage: message.stage, completed: message.completed, step: message.step, marker: message.marker,
      target: message.target, pointers: message.pointers,
    };
  }

  // On the ground, under the solids: the waypoint ring, pulsing.
  drawGround(ctx, frame, view, now) {
    const at = this.target(frame);
    if (!at) return;
    const pulse = 0.85 + 0.15 * Math.sin(now / 180);
    ctx.save();
    ctx.beginPath();
    for (let i = 0; i <= STEPS; i++) {
      const a = (i / STEPS) * Math.PI * 2;
      const p = this.project(frame, view, [at[0] + Math.cos(a) * RING_RADIUS * pulse, at[1] + 0.02, at[2] + Math.sin(a) * RING_RADIUS * pulse]);
      if (!p) { ctx.restore(); return; }
      if (i === 0) ctx.moveTo(p[0], p[1]); else ctx.lineTo(p[0], p[1]);
    }
    ctx.fillStyle = 'rgba(255,210,63,0.28)';
    ctx.fill();
    ctx.lineWidth = Math.max(2, 4 * view.scale);
    ctx.strokeStyle = 'rgba(255,170,0,0.95)';
    ctx.stroke();
    ctx.restore();
  }

  // Over everything of the world: a chevron bobbing above the waypoint, pointing down at it.
  drawOver(ctx, frame, view, now) {
    const at = this.target(frame);
    if (!at) return;
    const base = this.project(frame, view, [at[0], at[1] + 2.2 + 0.3 * Math.sin(now / 220), at[2]]);
    if (!base) return;
    const size = 26 * view.scale;
    ctx.save();
    ctx.beginPath();
    ctx.moveTo(base[0] - size, base[1] - size);
    ctx.lineTo(base[0] + size, base[1] - size);
    ctx.lineTo(base[0], base[1] + size * 0.6);
    ctx.closePath();
    ctx.fillStyle = '#FFD23F';
    ctx.strokeStyle = '#8A5A00';
    ctx.lineWidth = Math.max(2, 3 * view.scale);
    ctx.fill();
    ctx.stroke();
    ctx.restore();
  }

  target(frame) {
    const guide = this.state.guide;
    return guide && guide.target && frame.camera ? guide.target : null;
  }

  project(frame, view, p) {
    const rows = frame.camera.rows;
    const w = dot4(rows, 3, p);
    if (w <= 1e-3) return null;
    return view.toCanvas(dot4(rows, 0, p) / w, dot4(rows, 1, p) / w);
  }
}
