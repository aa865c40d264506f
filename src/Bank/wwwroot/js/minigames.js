// The minigames are played on things of their own sets (a machine's buttons, a dial, piles of money) seen through
// their own cameras: this gives readers of the page (the browser tests, assistive tools) where a world point of the
// drawn frame stands on the page, in CSS pixels, or null when it lies behind the camera.

const dot4 = (rows, row, [x, y, z]) => rows[row * 4] * x + rows[row * 4 + 1] * y + rows[row * 4 + 2] * z + rows[row * 4 + 3];

export function installProjection(state, drawnFrame, view) {
  state.project = point => {
    const frame = drawnFrame();
    if (!frame || !frame.camera) return null;
    const rows = frame.camera.rows;
    const w = dot4(rows, 3, point);
    if (w <= 1e-3) return null;
    const [x, y] = view.toCanvas(dot4(rows, 0, point) / w, dot4(rows, 1, point) / w);
    return [x / devicePixelRatio, y / devicePixelRatio];
  };
}
