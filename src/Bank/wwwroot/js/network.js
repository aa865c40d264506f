// The developer panel's network switch (only when the program runs with --dev): shows whether the phone is online
// and switches its network off or on, as a person would in the phone's settings.

export class NetworkPanel {
  constructor(root, send, state) {
    this.root = root;
    this.state = state;
    this.button = root.querySelector('.switch');
    this.button.addEventListener('click', () => send({ type: 'network', button: this.state.online === false ? 1 : 0 }));
  }

  clear() {
    this.root.hidden = true;
    delete this.state.online;
  }

  update(message) {
    this.root.hidden = false;
    this.state.online = message.online;
    this.button.textContent = message.online ? 'Switch the network off' : 'Switch the network on';
  }
}
