// The page's own controls around the game: the language switch, and the developer panel of the store (only when
// the program runs with --dev). Both show what the program publishes and send the person's choices back.

export class LanguageSwitch {
  constructor(select, send, state) {
    this.select = select;
    this.state = state;
    select.addEventListener('change', () => send({ type: 'language', name: select.value }));
  }

  // The configured languages and the active one.
  update(message) {
    const options = message.languages.map(language => {
      const option = document.createElement('option');
      option.value = language.name;
      option.textContent = language.label || language.name;
      option.lang = language.culture;
      option.dir = language.rightToLeft ? 'rtl' : 'ltr';
      return option;
    });
    this.select.replaceChildren(...options);
    this.select.value = message.active;
    // The page's own texts (dialogs, controls) read in the active language's direction.
    const active = message.languages.find(language => language.name === message.active);
    document.documentElement.lang = active?.culture ?? '';
    document.documentElement.dir = active?.rightToLeft ? 'rtl' : 'ltr';
    this.select.hidden = options.length < 2;
    this.state.language = message.active;
  }
}

export class StorePanel {
  constructor(root, send, state) {
    this.root = root;
    this.send = send;
    this.state = state;
    this.products = root.querySelector('.products');
    this.reports = root.querySelector('.reports');
    this.status = root.querySelector('.status');
    root.querySelector('.restore').addEventListener('click', () => send({ type: 'restore' }));
    root.querySelector('.robbery')?.addEventListener('click', () => send({ type: 'robbery' }));
  }

  // Hidden and forgotten: the program serves no developer panel.
  clear() {
    this.root.hidden = true;
    this.state.store = null;
    this.products.replaceChildren();
    this.reports.replaceChildren();
  }

  // The store's products (each with a button that starts its purchase) and its latest reports.
  update(message) {
    this.root.hidden = false;
    this.state.store = message;
    this.status.textContent = message.ready ? '' : 'Waiting for the store…';
    this.products.replaceChildren(...message.products.map(product => {
      const item = document.createElement('li');
      const button = document.createElement('button');
      button.type = 'button';
      button.dataset.product = product.id;
      button.textContent = `Buy ${product.id}`;
      button.addEventListener('click', () => this.send({ type: 'purchase', product: product.id }));
      const details = document.createElement('span');
      const held = product.owned ? ' · owned' : product.bought ? ` · bought ×${product.bought}` : '';
      details.textContent = ` ${product.price} · ${product.kind}${held}`;
      item.append(button, details);
      return item;
    }));
    const lines = message.reports.map(report =>
      `${report.product || '?'}: ${report.state}${report.reason !== 'None' ? ` (${report.reason})` : ''}${report.restored ? ', restored' : ''}`);
    if (message.restore) lines.push(`restore: ${message.restore}`);
    this.reports.replaceChildren(...lines.map(line => Object.assign(document.createElement('li'), { textContent: line })));
  }
}
