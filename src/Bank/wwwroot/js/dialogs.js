// Modal dialogs the game's phone shows (a privacy popup, a purchase sheet): texts, links, a note and buttons; the
// first button pressed in any page answers it and closes it everywhere. A dialog's closing may overtake its opening
// (a page that joins as it closes), so the ids closed on this connection are kept and never open again.

export class Dialogs {
  constructor(root, send) {
    this.root = root;
    this.send = send;
    this.open = new Map();
    this.closed = new Set();
    document.addEventListener('keydown', e => {
      if (e.key === 'Escape' && this.top()?.dismissible) this.answer(this.top(), -1);
    });
    root.addEventListener('click', e => {
      if (e.target === root && this.top()?.dismissible) this.answer(this.top(), -1);
    });
  }

  get isOpen() {
    return this.open.size > 0;
  }

  top() {
    return [...this.open.values()].at(-1);
  }

  show(message) {
    if (this.open.has(message.id) || this.closed.has(message.id)) return;
    const element = document.createElement('section');
    element.className = 'dialog';
    element.setAttribute('role', 'dialog');
    element.setAttribute('aria-modal', 'true');
    const title = document.createElement('h2');
    title.textContent = message.title;
    element.append(title);
    if (message.body) {
      const body = document.createElement('p');
      body.textContent = message.body;
      element.append(body);
    }
    if (message.links.length) {
      const links = document.createElement('div');
      links.className = 'links';
      for (const link of message.links) {
        const url = safeUrl(link.url);
        if (!url) continue;
        const anchor = document.createElement('a');
        anchor.href = url;
        anchor.target = '_blank';
        anchor.rel = 'noopener noreferrer';
        anchor.textContent = link.label;
        links.append(anchor);
      }
      element.append(links);
    }
    const note = document.createElement('p');
    note.className = 'note';
    note.setAttribute('role', 'alert');
    note.textContent = message.note ?? '';
    element.append(note);
    const buttons = document.createElement('div');
    buttons.className = 'buttons';
    const entry = { id: message.id, element, note, dismissible: message.dismissible, buttons: [] };
    message.buttons.forEach((label, index) => {
      const button = document.createElement('button');
      button.type = 'button';
      button.textContent = label;
      if (index < message.buttons.length - 1) button.className = 'secondary';
      button.addEventListener('click', () => this.answer(entry, index));
      buttons.append(button);
      entry.buttons.push(button);
    });
    element.append(buttons);
    this.open.set(message.id, entry);
    this.root.append(element);
    entry.buttons.at(-1)?.focus();
  }

  // A line under the dialog's text, such as why it cannot be left yet.
  note(id, text) {
    const entry = this.open.get(id);
    if (entry) entry.note.textContent = text;
  }

  close(id) {
    this.closed.add(id);
    const entry = this.open.get(id);
    if (!entry) return;
    entry.element.remove();
    this.open.delete(id);
  }

  answer(entry, button) {
    if (button >= 0) entry.buttons.forEach(b => { b.disabled = true; });
    this.send({ type: 'answer', dialog: entry.id, button });
  }

  // The connection is gone: a restarted program numbers its dialogs afresh.
  clear() {
    for (const id of [...this.open.keys()]) this.close(id);
    this.closed.clear();
  }
}

// Only web addresses open from a dialog.
function safeUrl(value) {
  try {
    const url = new URL(value);
    return url.protocol === 'https:' || url.protocol === 'http:' ? url.href : null;
  } catch {
    return null;
  }
}
