// The phone's web-view ads (cross-promotion): a banner along the bottom edge, a full-screen ad over the game with its
// close control (a rewarded one counts down to its reward). A tap on the creative is the ad's click; what the click
// leads to comes back as an address the page opens in a new tab. An ad's withdrawal may overtake its showing, so the
// ids withdrawn on this connection never show again.

export class WebViewAds {
  constructor(root, send, state) {
    this.root = root;
    this.send = send;
    this.state = state;
    this.open = new Map();
    this.closed = new Set();
    state.webviewAds = { banner: null, fullScreen: null, opened: [] };
  }

  get isOpen() {
    return this.state.webviewAds.fullScreen !== null;
  }

  show(message) {
    if (this.open.has(message.id) || this.closed.has(message.id)) return;
    const full = message.kind !== 'banner';
    const element = document.createElement('section');
    element.className = full ? 'webview-ad full' : 'webview-ad banner-slot';
    element.dataset.kind = message.kind;
    element.setAttribute('aria-label', full ? 'Advertisement' : 'Banner advertisement');
    if (full) {
      element.setAttribute('role', 'dialog');
      element.setAttribute('aria-modal', 'true');
    }
    const creative = document.createElement('img');
    creative.className = 'creative';
    creative.src = safeImage(message.image);
    creative.alt = 'Advertisement: tap to open';
    creative.addEventListener('click', () => this.send({ type: 'webviewAd', dialog: message.id, button: 0 }));
    element.append(creative);
    const entry = { id: message.id, element, timer: 0 };
    if (full) {
      const close = document.createElement('button');
      close.type = 'button';
      close.className = 'close';
      close.setAttribute('aria-label', 'Close advertisement');
      close.textContent = '×';
      close.addEventListener('click', () => {
        close.disabled = true;
        this.send({ type: 'webviewAd', dialog: message.id, button: 1 });
      });
      element.append(close);
      if (message.rewardSeconds > 0) {
        const note = document.createElement('p');
        note.className = 'reward';
        note.setAttribute('aria-live', 'polite');
        const started = performance.now();
        const tick = () => {
          const left = Math.ceil(message.rewardSeconds - (performance.now() - started) / 1000);
          note.textContent = left > 0 ? `Reward in ${left} s` : 'Reward earned';
          this.state.webviewAds.fullScreen.rewardEarned = left <= 0;
        };
        this.state.webviewAds.fullScreen = { id: message.id, kind: message.kind, rewardEarned: false };
        tick();
        entry.timer = setInterval(tick, 250);
        element.append(note);
      } else {
        this.state.webviewAds.fullScreen = { id: message.id, kind: message.kind, rewardEarned: false };
      }
    } else {
      this.state.webviewAds.banner = message.id;
    }
    this.open.set(message.id, entry);
    this.root.append(element);
  }

  close(id) {
    this.closed.add(id);
    const entry = this.open.get(id);
    if (!entry) return;
    clearInterval(entry.timer);
    entry.element.remove();
    this.open.delete(id);
    if (this.state.webviewAds.banner === id) this.state.webviewAds.banner = null;
    if (this.state.webviewAds.fullScreen?.id === id) this.state.webviewAds.fullScreen = null;
  }

  // The game opened an address: a page of this machine, or the page's note of an address elsewhere.
  openUrl(message) {
    const url = new URL(message.url, location.href);
    if (url.protocol !== 'http:' && url.protocol !== 'https:') return;
    this.state.webviewAds.opened.push(message.original);
    window.open(url.href, '_blank', 'noopener');
  }

  // The connection is gone: a restarted program numbers its ads afresh.
  clear() {
    for (const id of [...this.open.keys()]) this.close(id);
    this.closed.clear();
  }
}

// Only inline images are shown.
function safeImage(value) {
  return typeof value === 'string' && value.startsWith('data:image/') ? value : '';
}
