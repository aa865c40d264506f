// Reads the server's binary frames (docs/browser-protocol.md) into plain objects.

export const VERSION = 1;

const FRAME = 1;
const CAMERA = 1;
const ORTHOGRAPHIC = 2;

const TINT = 1;
const SIZE = 2;
const FULL_ROTATION = 4;
const SPRITE = 8;

const IMAGE = 1;
const TEXT = 2;

/**
 * Interface images only: this value decodes to -1, which the painters take as no sprite. World
 * records signal a missing sprite by a clear SPRITE flag instead.
 */
const NO_SPRITE = 0xffff;
const decoder = new TextDecoder();

/**
 * Red, green and blue stay 0 to 255 while alpha becomes 0 to 1. Reading here doesn't move the
 * caller's cursor, so each caller adds 4 itself.
 */
function color(view, at) {
  return [view.getUint8(at), view.getUint8(at + 1), view.getUint8(at + 2), view.getUint8(at + 3) / 255];
}

// A quaternion [x, y, z, w] for a turn of `yaw` radians about the up axis.
function yawQuaternion(yaw) {
  return [0, Math.sin(yaw / 2), 0, Math.cos(yaw / 2)];
}

/**
 * The small readers share the cursor `at`, so fields must be read in exactly the order they were
 * written, little-endian; even the order of properties in the object literals matters. One skipped
 * or extra read shifts everything after it.
 */
export function decodeFrame(buffer) {
  const view = new DataView(buffer);
  let at = 0;
  const u8 = () => view.getUint8(at++);
  const u16 = () => { const v = view.getUint16(at, true); at += 2; return v; };
  const i16 = () => { const v = view.getInt16(at, true); at += 2; return v; };
  const u32 = () => { const v = view.getUint32(at, true); at += 4; return v; };
  const f32 = () => { const v = view.getFloat32(at, true); at += 4; return v; };

  if (u8() !== FRAME) throw new Error('not a frame');
  const version = u8();
  if (version !== VERSION) throw new Error(`frame version ${version}, page version ${VERSION}`);
  const flags = u16();
  const frame = { number: u32(), width: u16(), height: u16(), camera: null, world: [], ui: [] };
  if (flags & CAMERA) {
    const rows = [];
    for (let i = 0; i < 16; i++) rows.push(f32());
    frame.camera = { rows, pixelsPerUnit: f32(), orthographic: (flags & ORTHOGRAPHIC) !== 0 };
  }
  frame.background = color(view, at);
  at += 4;

  const worldCount = u16();
  for (let i = 0; i < worldCount; i++) {
    const record = { look: u16() };
    const recordFlags = u8();
    record.position = [f32(), f32(), f32()];
    // A full rotation takes four 16-bit numbers, a plain turn just one: 16384 gives about π/2,
    // hence roughly [0, 0.707, 0, 0.707].
    record.rotation = recordFlags & FULL_ROTATION
      ? [i16() / 32767, i16() / 32767, i16() / 32767, i16() / 32767]
      : yawQuaternion(i16() * Math.PI / 32767);
    // Null makes the world painter fall back to the look's own size.
    record.size = recordFlags & SIZE ? [f32(), f32(), f32()] : null;
    if (recordFlags & TINT) { record.tint = color(view, at); at += 4; } else record.tint = null;
    record.sprite = recordFlags & SPRITE ? u16() : -1;
    frame.world.push(record);
  }

  const uiCount = u16();
  for (let i = 0; i < uiCount; i++) {
    const kind = u8();
    const recordFlags = u8();
    const record = {
      kind: kind === IMAGE ? 'image' : 'text',
      widget: (recordFlags & 1) !== 0,
      disabled: (recordFlags & 2) !== 0,
      inWorld: (recordFlags & 4) !== 0,
      onGround: (recordFlags & 8) !== 0,
      origin: [f32(), f32()],
      across: [f32(), f32()],
      up: [f32(), f32()],
    };
    record.color = color(view, at);
    at += 4;
    if (kind === IMAGE) {
      const sprite = u16();
      record.sprite = sprite === NO_SPRITE ? -1 : sprite;
      record.type = u8();
      record.fillMethod = u8();
      record.fillOrigin = u8();
      const imageFlags = u8();
      record.clockwise = (imageFlags & 1) !== 0;
      record.preserveAspect = (imageFlags & 2) !== 0;
      // 65535 gives exactly 1, which the painter draws unclipped; 0 draws nothing.
      record.fillAmount = u16() / 65535;
    } else if (kind === TEXT) {
      record.fontSize = f32();
      record.alignment = u8();
      const textFlags = u8();
      record.rich = (textFlags & 1) !== 0;
      record.linesFinal = (textFlags & 2) !== 0;
      const length = u16();
      // The length counts UTF-8 bytes, not characters: "é" takes two.
      record.text = decoder.decode(new Uint8Array(buffer, at, length));
      at += length;
    } else {
      // Records carry no overall length, so an unknown kind can't be skipped to reach the next
      // one.
      throw new Error(`unknown interface record kind ${kind}`);
    }
    frame.ui.push(record);
  }
  return frame;
}
