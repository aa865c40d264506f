// The ad network's ads: a full-screen ad covers the page with its countdown and a close control (a rewarded video
// may be skipped at any time, forfeiting its reward; an interstitial closes once its wait is over), and the banner
// sits at the bottom edge. The game decides by its own clock whether a video was watched. An ad's closing may
// overtake its opening, so the ids closed on this connection never open again.

export class Ads {
  constructor(root, bannerElement, send, state) {
    this.root = root;
    this.bannerElement = bannerElement;
    this.send = send;
    this.state = state;
    this.current = null;
    this.closedIds = new Set();
    bannerElement.addEventListener('click', () => this.send({ type: 'bannerClick' }));
  }

  get isOpen() {
    return this.current !== null;
  }

  show(message) {
    if (this.current?.id === message.id || this.closedIds.has(message.id)) return;
    this.remove();
    const element = document.createElement('section');
    element.className = `ad ${message.kind}`;
    element.setAttribute('role', 'dialog');
    element.setAttribute('aria-modal', 'true');
    element.setAttribute('aria-label', message.kind === 'rewarded' ? 'Rewarded video' : 'Advertisement');
    const creative = document.createElement('button');
    creative.type = 'button';
    creative.className = 'creative';
    creative.textContent = `${message.network} — ${message.kind === 'rewarded' ? 'rewarded video' : 'advertisement'}`;
    creative.addEventListener('click', () => this.send({ type: 'ad', dialog: message.id, button: 1 }));
    const countdown = document.createElement('p');
    countdown.className = 'countdown';
    countdown.setAttribute('aria-live', 'polite');
    const close = document.createElement('button');
    close.type = 'button';
    close.className = 'close';
    close.addEventListener('click', () => {
      close.disabled = true;
      this.send({ type: 'ad', dialog: message.id, button: 0 });
    });
    element.append(creative, countdown, close);
    this.root.append(element);
    const started = performance.now();
    const entry = { id: message.id, kind: message.kind, element, remaining: message.seconds };
    const tick = () => {
      const elapsed = (performance.now() - started) / 1000;
      entry.remaining = Math.max(0, Math.ceil(message.seconds - elapsed));
      const finished = elapsed >= message.seconds;
      countdown.textContent = finished
        ? (message.kind === 'rewarded' ? 'Reward earned' : 'Ad finished')
        : `${entry.remaining} s`;
      const closable = message.kind === 'rewarded' || elapsed >= message.closeAfter;
      close.hidden = !closable;
      close.textContent = message.kind === 'rewarded' && !finished ? 'Skip (no reward)' : 'Close';
      element.classList.toggle('finished', finished);
      this.state.ad = { id: entry.id, kind: entry.kind, remaining: entry.remaining, finished, closable };
    };
    tick();
    entry.timer = setInterval(tick, 200);
    this.current = entry;
  }

  closed(id) {
    this.closedIds.add(id);
    if (this.current?.id === id) this.remove();
  }

  // The connection is gone: a restarted program numbers its ads afresh and publishes its own banner.
  clear() {
    this.remove();
    this.closedIds.clear();
    this.banner({ shown: false });
  }

  remove() {
    if (!this.current) return;
    clearInterval(this.current.timer);
    this.current.element.remove();
    this.current = null;
    this.state.ad = null;
  }

  banner(message) {
    this.bannerElement.hidden = !message.shown;
    this.bannerElement.textContent = message.shown ? `${message.network} — banner ad` : '';
    this.state.banner = message.shown ? message.network : null;
  }
}
