// Sends what the person does on the page to the game: fingers (several at once), the mouse, keys, and focus loss.
// Positions go out in the game's screen pixels from the lower-left corner.

const MAX_FINGERS = 10;
const KEYS = new Set([
  ...'ABCDEFGHIJKLMNOPQRSTUVWXYZ'.split('').map(letter => `Key${letter}`),
  ...'0123456789'.split('').map(digit => `Digit${digit}`),
  'ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight', 'Space', 'Enter', 'Escape', 'Backspace', 'Tab',
  'ShiftLeft', 'ShiftRight', 'ControlLeft', 'ControlRight', 'AltLeft', 'AltRight',
  ...Array.from({ length: 12 }, (_, i) => `F${i + 1}`),
]);
// Keys whose browser meaning (scrolling, leaving the page's focus) would get in the way of play.
const CAPTURED = new Set(['ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight', 'Space', 'Tab']);
// The browser's held-buttons bits (1 left, 2 right, 4 middle) in the order of the game's buttons (0 left, 1 right,
// 2 middle). A button pressed or let go while another is held comes as a move, so the bits, not the event's button,
// say which went down or up.
const MOUSE_BITS = [1, 2, 4];

export class PageInput {
  constructor(canvas, send, toGame, isBlocked) {
    this.canvas = canvas;
    this.send = send;
    this.toGame = toGame;
    this.isBlocked = isBlocked;
    this.fingers = new Map();
    this.keys = new Set();
    this.buttons = 0;

    canvas.addEventListener('pointerdown', e => this.pointerDown(e));
    canvas.addEventListener('pointermove', e => this.pointerMove(e));
    canvas.addEventListener('pointerup', e => this.pointerUp(e, 'ended'));
    canvas.addEventListener('pointercancel', e => this.pointerUp(e, 'canceled'));
    canvas.addEventListener('contextmenu', e => e.preventDefault());
    window.addEventListener('keydown', e => this.key(e, 'down'));
    window.addEventListener('keyup', e => this.key(e, 'up'));
    window.addEventListener('blur', () => this.blur());
    document.addEventListener('visibilitychange', () => { if (document.hidden) this.blur(); });
  }

  position(e) {
    const rect = this.canvas.getBoundingClientRect();
    const [x, y] = this.toGame((e.clientX - rect.left) * devicePixelRatio, (e.clientY - rect.top) * devicePixelRatio);
    return { x: Math.round(x * 10) / 10, y: Math.round(y * 10) / 10 };
  }

  pointerDown(e) {
    if (this.isBlocked()) return;
    this.canvas.focus();
    this.canvas.setPointerCapture(e.pointerId);
    if (e.pointerType === 'mouse') {
      this.mouseButtons(e);
      return;
    }
    const used = new Set(this.fingers.values());
    let finger = 0;
    while (used.has(finger)) finger++;
    if (finger >= MAX_FINGERS) return;
    this.fingers.set(e.pointerId, finger);
    this.send({ type: 'touch', phase: 'began', finger, ...this.position(e) });
    e.preventDefault();
  }

  pointerMove(e) {
    if (e.pointerType === 'mouse') {
      this.send({ type: 'mouse', phase: 'move', ...this.position(e) });
      this.mouseButtons(e);
      return;
    }
    const finger = this.fingers.get(e.pointerId);
    if (finger !== undefined) this.send({ type: 'touch', phase: 'moved', finger, ...this.position(e) });
  }

  pointerUp(e, phase) {
    if (e.pointerType === 'mouse') {
      this.mouseButtons(e);
      return;
    }
    const finger = this.fingers.get(e.pointerId);
    if (finger === undefined) return;
    this.fingers.delete(e.pointerId);
    this.send({ type: 'touch', phase, finger, ...this.position(e) });
  }

  // Sends a down for each button held now and not before, and an up for each let go; none goes down while blocked.
  mouseButtons(e) {
    const blocked = this.isBlocked();
    MOUSE_BITS.forEach((bit, button) => {
      const held = (e.buttons & bit) !== 0;
      if (held === ((this.buttons & bit) !== 0) || (held && blocked)) return;
      this.buttons ^= bit;
      this.send({ type: 'mouse', phase: held ? 'down' : 'up', button, ...this.position(e) });
    });
  }

  // None goes down while blocked; one held since before still comes up, or the game would hold it on.
  key(e, phase) {
    if (!KEYS.has(e.code) || e.repeat || (phase === 'down' && this.isBlocked())) return;
    // Keys pressed in the page's own controls (the language list, the developer panel) are theirs.
    if (phase === 'down' && e.target instanceof Element && e.target.closest('select, button, summary, input')) return;
    if (CAPTURED.has(e.code)) e.preventDefault();
    if (phase === 'down') this.keys.add(e.code); else if (!this.keys.delete(e.code)) return;
    this.send({ type: 'key', phase, code: e.code });
  }

  // Lets go of everything: the game hears it as one blur.
  blur() {
    this.fingers.clear();
    this.keys.clear();
    this.buttons = 0;
    this.send({ type: 'blur' });
  }
}
