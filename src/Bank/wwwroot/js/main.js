// The page: connects to the game, draws its newest frame on every animation frame, and sends input back.

import { VERSION, decodeFrame } from './protocol.js';
import { WorldPainter, prepareShapes, parseColor } from './world.js';
import { InterfacePainter, prepareSprites } from './ui.js';
import { PageInput } from './input.js';
import { Dialogs } from './dialogs.js';
import { Ads } from './ads.js';
import { WebViewAds } from './webview-ads.js';
import { LanguageSwitch, StorePanel } from './panels.js';
import { NetworkPanel } from './network.js';
import { installProjection } from './minigames.js';
import { Guide } from './guide.js';
import { NotificationsPanel } from './notifications.js';

// The game is laid out for a phone or tablet held upright: in a wider window (a desktop's) it keeps at most this width
// to height, a square that shows most of the floor at once.
const MAX_ASPECT = 1;
const RETRY_MS = 1000;
// The close status of a socket of another protocol version (the program was restarted from another build), and the
// note of this tab that the page reloaded once for it.
const OTHER_VERSION = 4000;
const RELOADED = 'bankPlay.reloadedForVersion';

const canvas = document.getElementById('screen');
const ctx = canvas.getContext('2d');
const labels = document.getElementById('labels');
const connection = document.getElementById('connection');

let socket = null;
let world = null;
let ui = null;
let pageBackground = [21, 23, 28, 1];
let latest = null;
let drawn = null;
let labelText = '';
let lastLabels = 0;

// Read by the browser tests: frames drawn, the last frame's record counts, the labels shown (and how each was laid
// out), the buttons shown (their texts and centres in the page's pixels), the active language and the developer
// panel's store.
const state = { connected: false, framesReceived: 0, framesDrawn: 0, world: 0, ui: 0, labels: [], layouts: [], buttons: [], language: null, store: null, ad: null, banner: null, notifications: null };
window.bankPlay = state;

const send = message => {
  if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
};
const dialogs = new Dialogs(document.getElementById('dialogs'), send);
const ads = new Ads(document.getElementById('ads'), document.getElementById('banner'), send, state);
const webviewAds = new WebViewAds(document.getElementById('webview-ads'), send, state);
const languages = new LanguageSwitch(document.getElementById('language'), send, state);
const store = new StorePanel(document.getElementById('developer'), send, state);
const network = new NetworkPanel(document.getElementById('network'), send, state);
const guide = new Guide(state);
const notifications = new NotificationsPanel(document.getElementById('notifications'), state);

// Where the game's screen sits on the canvas: `scale` canvas pixels per game pixel, centred.
const view = {
  width: 1, height: 1, scale: 1, left: 0, top: 0,
  toCanvas(x, y) { return [this.left + x * this.scale, this.top + (this.height - y) * this.scale]; },
  toGame(x, y) { return [(x - this.left) / this.scale, this.height - (y - this.top) / this.scale]; },
};

new PageInput(canvas, send, (x, y) => view.toGame(x, y), () => dialogs.isOpen || ads.isOpen || webviewAds.isOpen);
installProjection(state, () => drawn, view);

// The game area: the window, narrowed to the upright aspect when it is wider; in device pixels.
function gameArea() {
  const width = Math.min(window.innerWidth, window.innerHeight * MAX_ASPECT);
  return { width: Math.max(1, Math.round(width * devicePixelRatio)), height: Math.max(1, Math.round(window.innerHeight * devicePixelRatio)) };
}

function reportScreen() {
  const area = gameArea();
  send({ type: 'screen', width: area.width, height: area.height, dpi: Math.round(96 * devicePixelRatio) });
}

function resize() {
  canvas.width = Math.round(window.innerWidth * devicePixelRatio);
  canvas.height = Math.round(window.innerHeight * devicePixelRatio);
  reportScreen();
}

function connect() {
  const address = new URL(`play?v=${VERSION}`, location.href);
  address.protocol = location.protocol === 'https:' ? 'wss:' : 'ws:';
  socket = new WebSocket(address);
  socket.binaryType = 'arraybuffer';
  socket.addEventListener('open', () => {
    state.connected = true;
    connection.hidden = true;
    reportScreen();
  });
  socket.addEventListener('message', e => {
    if (typeof e.data === 'string') return onText(JSON.parse(e.data));
    try {
      latest = decodeFrame(e.data);
      state.framesReceived++;
    } catch (error) {
      console.warn('A frame that does not read:', error);
    }
  });
  socket.addEventListener('close', e => {
    state.connected = false;
    connection.hidden = false;
    dialogs.clear();
    ads.clear();
    webviewAds.clear();
    if (e.code === OTHER_VERSION) return otherVersion(e.reason);
    connection.textContent = 'Disconnected; reconnecting…';
    setTimeout(connect, RETRY_MS);
  });
}

// The game speaks another protocol version: its own page is what this one should be. Reloads once; a page that
// still differs after that (a cache holding the old files) says so and stops trying.
function otherVersion(reason) {
  if (!noted(RELOADED)) {
    location.reload();
    return;
  }
  connection.textContent = `The game was updated (it speaks protocol ${reason}, this page version ${VERSION}) and ` +
    'reloading did not bring its new page: reload the page bypassing the cache.';
}

// Notes a key in the tab's session storage; true if it was noted already (or cannot be, so nothing loops on it).
function noted(key) {
  try {
    if (sessionStorage.getItem(key) !== null) return true;
    sessionStorage.setItem(key, String(VERSION));
    return false;
  } catch {
    return true;
  }
}

function onText(message) {
  switch (message.type) {
    case 'welcome':
      try { sessionStorage.removeItem(RELOADED); } catch { /* no storage: nothing was noted */ }
      world = new WorldPainter(prepareShapes(message.shapes), prepareSprites(message.sprites));
      ui = new InterfacePainter(prepareSprites(message.sprites));
      pageBackground = parseColor(message.background);
      document.body.style.background = backdrop(pageBackground);
      // This run's answer: a page that reconnects to a run without --dev drops the panels of the run before.
      if (message.developer !== true) {
        store.clear();
        network.clear();
        notifications.clear();
      }
      break;
    case 'dialog':
      dialogs.show(message);
      break;
    case 'dialogClosed':
      dialogs.close(message.id);
      break;
    case 'dialogNote':
      dialogs.note(message.id, message.text);
      break;
    case 'ad':
      ads.show(message);
      break;
    case 'adClosed':
      ads.closed(message.id);
      break;
    case 'banner':
      ads.banner(message);
      break;
    case 'webviewAd':
      webviewAds.show(message);
      break;
    case 'webviewAdClosed':
      webviewAds.close(message.id);
      break;
    case 'openUrl':
      webviewAds.openUrl(message);
      break;
    case 'languages':
      languages.update(message);
      break;
    case 'store':
      store.update(message);
      break;
    case 'network':
      network.update(message);
      break;
    case 'guide':
      guide.update(message);
      break;
    case 'notifications':
      notifications.update(message);
      break;
  }
}

function draw() {
  requestAnimationFrame(draw);
  if (!latest || latest === drawn || !world) return;
  const frame = latest;
  drawn = frame;
  view.width = frame.width;
  view.height = frame.height;
  view.scale = Math.min(canvas.width / frame.width, canvas.height / frame.height);
  view.left = (canvas.width - frame.width * view.scale) / 2;
  view.top = (canvas.height - frame.height * view.scale) / 2;

  ctx.setTransform(1, 0, 0, 1, 0, 0);
  ctx.clearRect(0, 0, canvas.width, canvas.height);
  ctx.save();
  ctx.beginPath();
  ctx.rect(view.left, view.top, frame.width * view.scale, frame.height * view.scale);
  ctx.clip();
  const [r, g, b] = frame.background;
  ctx.fillStyle = `rgb(${r},${g},${b})`;
  ctx.fillRect(view.left, view.top, frame.width * view.scale, frame.height * view.scale);
  const texts = [];
  const widgets = [];
  const layouts = [];
  const now = performance.now();
  world.draw(ctx, frame, view, () => {
    guide.drawGround(ctx, frame, view, now);
    ui.draw(ctx, frame, view, true, texts, widgets, layouts);
  });
  guide.drawOver(ctx, frame, view, now);
  ui.draw(ctx, frame, view, false, texts, widgets, layouts);
  ctx.restore();

  state.framesDrawn++;
  state.world = frame.world.length;
  state.ui = frame.ui.length;
  state.labels = texts;
  state.layouts = layouts;
  state.buttons = widgets.map(w => ({
    text: w.texts.join(' '), disabled: w.disabled,
    x: (w.left + w.right) / 2 / devicePixelRatio, y: (w.top + w.bottom) / 2 / devicePixelRatio,
    width: (w.right - w.left) / devicePixelRatio, height: (w.bottom - w.top) / devicePixelRatio,
  }));
  mirrorLabels(texts);
}

// The page around the game's screen: its background colour, lighter towards the middle.
function backdrop([r, g, b]) {
  const light = c => Math.min(255, Math.round(c * 1.8 + 12));
  return `radial-gradient(ellipse at 50% 45%, rgb(${light(r)},${light(g)},${light(b)}), rgb(${r},${g},${b}) 70%)`;
}

// Keeps the screen's texts readable by assistive technology, a few times a second at most.
function mirrorLabels(texts) {
  const now = performance.now();
  const joined = texts.join('\n');
  if (joined === labelText || now - lastLabels < 250) return;
  labelText = joined;
  lastLabels = now;
  labels.replaceChildren(...texts.map(t => Object.assign(document.createElement('li'), { textContent: t })));
}

window.addEventListener('resize', resize);
window.addEventListener('focus', reportScreen);
resize();
connect();
requestAnimationFrame(draw);
